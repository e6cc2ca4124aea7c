using Pathfire.Engine.Time;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks on the main thread, in the frame's order:
/// <see cref="OnCreate"/> when the object first becomes active (for a loaded scene: every creation before any
/// start), <see cref="OnEnable"/>/<see cref="OnDisable"/> as the component and its object switch on and off,
/// <see cref="OnStart"/> once before its first frame, then <see cref="OnPhysicsStep"/>, <see cref="OnFrame"/>
/// and <see cref="OnAfterFrame"/>, <see cref="OnContact"/> after physics steps, <see cref="OnPause"/>, and
/// <see cref="OnDestroy"/> at the end of the frame in which it is destroyed or its scene is unloaded.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    ComponentHooks? hooks;

    public SceneObject Object { get; internal set; } = null!;
    public Placement Placement => Object.Placement;
    public SceneHost Host => Object.Host;
    public Scene Scene => Object.Scene;
    public Clock Clock => Object.Host.Clock;

    /// <summary>The component's own switch; it runs only while this is set and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Host.Lifecycle.Sync(this);
        }
    }

    /// <summary>True between the enable and the disable hook.</summary>
    public bool IsActiveAndEnabled => IsEnabledState;

    internal bool IsCreated { get; set; }
    internal bool IsEnabledState { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsStartQueued { get; set; }
    /// <summary>Set once the component has been destroyed with its object or its scene; a destroyed component is gone.</summary>
    public bool IsDestroyed { get; internal set; }
    internal int RunningSequences { get; set; }
    internal int PendingCalls { get; set; }
    /// <summary>Where the component stands in its <see cref="OrderedRegistry{T}"/>; -1 when in none.</summary>
    internal int RegistrySlot { get; set; } = -1;
    internal ComponentHooks Hooks => hooks ??= ComponentHookTable.Of(GetType());
    internal bool AreFileValuesApplied { get; set; }

    /// <summary>Where the component was written ("file: JSON path"), so a problem found while it runs can name it; null when made by code.</summary>
    public string? Source { get; internal set; }

    /// <summary>Its place among the host's components, by when it was created: the order its hooks are called in.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>Enabled and started, so that it is on the lists of the per-frame hooks it has.</summary>
    internal bool IsOnFrameLists { get; set; }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnContact(in Contact contact) { }

    /// <summary>
    /// Whether a contact with <paramref name="other"/> means anything to <see cref="OnContact"/> (any contact, unless
    /// overridden). Where no component of either object cares, the physics does not look for the contact of two bodies
    /// that it does not move itself (kinematic and static), so a component that reacts to a few tags says which.
    /// </summary>
    protected internal virtual bool CaresAboutContactWith(SceneObject other) => true;
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Engine components that keep their file values in a working form take them over here: once every field of the
    /// attached tree is bound and before any creation hook runs, so that another component's creation hook may
    /// change them.
    /// </summary>
    internal virtual void ApplyFileValues() { }

    /// <summary>Engine components that depend on their object's layer (colliders) refresh here.</summary>
    internal virtual void OnLayerChanged() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Starts a timed sequence owned by this component; its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Host.Scheduler.Start(this, routine);

    /// <summary>As <see cref="StartSequence"/> without a handle to the sequence, which lets its bookkeeping be reused: with a routine made beforehand this allocates nothing.</summary>
    public void RunSequence(IEnumerator<Wait> routine) => Host.Scheduler.Run(this, routine);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => Host.Scheduler.After(this, seconds, action, null, null);

    /// <summary>As <see cref="Invoke(Action, float)"/>, passing <paramref name="state"/>; with a cached delegate this allocates nothing.</summary>
    public void Invoke(Action<object?> action, object? state, float seconds) => Host.Scheduler.After(this, seconds, null, action, state);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
