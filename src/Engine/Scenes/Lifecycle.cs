using System.Runtime.CompilerServices;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Runs the components' hooks as objects are attached, activated, re-parented and destroyed, and holds the
/// lists the frame walks. Creation of a whole attached tree runs before any of its enable hooks; start runs
/// before the component's first frame.
/// </summary>
sealed class Lifecycle
{
    readonly SceneHost host;
    readonly List<Component> pendingStarts = [];
    readonly List<SceneObject> pendingDestroys = [];
    readonly List<SceneObject> destroying = [];

    public Lifecycle(SceneHost host) => this.host = host;

    /// <summary>
    /// Which component's hook each exception escaped from first: every hook call notes its component in an exception
    /// filter, and filters run before anything unwinds, innermost first. Nothing is kept once the exception is gone.
    /// </summary>
    static readonly ConditionalWeakTable<Exception, Component> escapedFrom = new();

    /// <summary>For a hook call's exception filter: notes <paramref name="c"/> unless a hook deeper down came first; never catches.</summary>
    internal static bool Note(Exception e, Component c)
    {
        escapedFrom.TryAdd(e, c);
        return false;
    }

    /// <summary>The component whose hook <paramref name="e"/> escaped from first, or null when no hook was running.</summary>
    internal static Component? HookThatThrew(Exception e) => escapedFrom.TryGetValue(e, out var c) ? c : null;

    long createdCount;

    /// <summary>The components that run each of the per-frame hooks: enabled and started.</summary>
    public ReceiverList FrameReceivers { get; } = new();
    public ReceiverList AfterFrameReceivers { get; } = new();
    public ReceiverList PhysicsStepReceivers { get; } = new();
    /// <summary>Every created component with a pause hook, enabled or not.</summary>
    public ReceiverList PauseReceivers { get; } = new();

    /// <summary>
    /// Whether some object is marked for destroy this frame; only then can a listed component's object be on its way
    /// out (it gets no further hooks but the disable and destroy ones).
    /// </summary>
    public bool DestroysArePending => pendingDestroys.Count > 0;

    /// <summary>Brings freshly built trees to life: every component takes its file values, then every creation hook runs, then the enable hooks.</summary>
    public void Attach(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) ApplyFileValuesPass(roots[i]);
        for (int i = 0; i < roots.Count; i++) MakeLive(roots[i], roots[i].Parent?.ActiveInHierarchy ?? true);
        for (int i = 0; i < roots.Count; i++) CreatePass(roots[i]);
        for (int i = 0; i < roots.Count; i++) SyncPass(roots[i]);
    }

    public void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf == active) return;
        obj.ActiveSelf = active;
        RefreshTree(obj);
    }

    public void ParentChanged(SceneObject obj) => RefreshTree(obj);

    public void ComponentAdded(Component component)
    {
        var obj = component.Object;
        if (!obj.IsLive) return;
        ApplyFileValues(component);
        if (!obj.ActiveInHierarchy) return;
        Create(component);
        Sync(component);
    }

    /// <summary>Calls the enable or disable hook when the component's effective state differs from what it last saw.</summary>
    public void Sync(Component c)
    {
        bool on = c.IsCreated && !c.IsDestroyed && c.Enabled && c.Object.IsLive && c.Object.ActiveInHierarchy && !c.Object.IsBeingDestroyed;
        if (on == c.IsEnabledState) return;
        c.IsEnabledState = on;
        ListForFrames(c);
        try
        {
            if (on)
            {
                c.OnEnable();
                if (!c.IsStarted && !c.IsStartQueued)
                {
                    c.IsStartQueued = true;
                    pendingStarts.Add(c);
                }
            }
            else
            {
                host.Scheduler.StopAll(c);
                c.OnDisable();
            }
        }
        catch (Exception e) when (Note(e, c)) { throw; }
    }

    public void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.IsStartQueued = false;
            if (c.IsStarted || !c.IsEnabledState || c.Object.IsBeingDestroyed) continue;
            c.IsStarted = true;
            ListForFrames(c);
            try { c.OnStart(); }
            catch (Exception e) when (Note(e, c)) { throw; }
        }
        pendingStarts.Clear();
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroys.Add(obj);
    }

    public void ProcessDestroys()
    {
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            var obj = pendingDestroys[i];
            if (obj.IsDestroyed) continue;
            obj.Placement.DetachFromParentSilently();
            Kill(obj);
        }
        pendingDestroys.Clear();
    }

    /// <summary>Unloads a scene: every object is disabled first, then every object is destroyed.</summary>
    public void Unload(Scene scene)
    {
        destroying.Clear();
        destroying.AddRange(scene.Objects);
        foreach (var obj in destroying) obj.IsLive = false;
        foreach (var obj in destroying)
            for (int i = 0; i < obj.ComponentList.Count; i++) Sync(obj.ComponentList[i]);
        foreach (var obj in destroying) DestroyComponents(obj);
        scene.IsLoaded = false;
        destroying.Clear();
    }

    void Kill(SceneObject obj)
    {
        destroying.Clear();
        Collect(obj, destroying);
        foreach (var o in destroying) o.IsLive = false;
        foreach (var o in destroying)
            for (int i = 0; i < o.ComponentList.Count; i++) Sync(o.ComponentList[i]);
        foreach (var o in destroying)
        {
            DestroyComponents(o);
            o.Scene.Remove(o);
        }
        destroying.Clear();
    }

    static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), into);
    }

    void DestroyComponents(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            host.Scheduler.StopAll(c);
            host.Scheduler.CancelCalls(c);
            if (!c.IsCreated) continue;
            try { c.OnDestroy(); }
            catch (Exception e) when (Note(e, c)) { throw; }
            Unregister(c);
        }
    }

    void RefreshTree(SceneObject obj)
    {
        bool parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        SetHierarchyFlags(obj, parentActive);
        if (!obj.IsLive) return;
        CreatePass(obj);
        SyncPass(obj);
    }

    /// <summary>Works out which objects of trees that never ran would be active, for checks that look at a scene without running it.</summary>
    public static void SetHierarchyFlags(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots) SetHierarchyFlags(root, true);
    }

    static void SetHierarchyFlags(SceneObject obj, bool parentActive)
    {
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf && !obj.IsDestroyed;
        for (int i = 0; i < obj.ChildCount; i++) SetHierarchyFlags(obj.GetChild(i), obj.ActiveInHierarchy);
    }

    static void MakeLive(SceneObject obj, bool parentActive)
    {
        obj.IsLive = true;
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
        for (int i = 0; i < obj.ChildCount; i++) MakeLive(obj.GetChild(i), obj.ActiveInHierarchy);
    }

    void ApplyFileValuesPass(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) ApplyFileValues(list[i]);
        for (int i = 0; i < obj.ChildCount; i++) ApplyFileValuesPass(obj.GetChild(i));
    }

    void ApplyFileValues(Component c)
    {
        if (c.AreFileValuesApplied) return;
        c.AreFileValuesApplied = true;
        try { c.ApplyFileValues(); }
        catch (Exception e) when (Note(e, c)) { throw; }
    }

    void CreatePass(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || !obj.IsLive) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsCreated) Create(list[i]);
        for (int i = 0; i < obj.ChildCount; i++) CreatePass(obj.GetChild(i));
    }

    void SyncPass(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) Sync(list[i]);
        for (int i = 0; i < obj.ChildCount; i++) SyncPass(obj.GetChild(i));
    }

    void Create(Component c)
    {
        c.IsCreated = true;
        c.CreationOrder = createdCount++;
        if ((c.Hooks & ComponentHooks.Pause) != 0) PauseReceivers.Add(c);
        try { c.OnCreate(); }
        catch (Exception e) when (Note(e, c)) { throw; }
    }

    /// <summary>Puts the component on the lists of its per-frame hooks once it is enabled and started, and takes it off as it stops.</summary>
    void ListForFrames(Component c)
    {
        bool runs = c.IsEnabledState && c.IsStarted;
        if (runs == c.IsOnFrameLists) return;
        c.IsOnFrameLists = runs;
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Frame) != 0) Update(FrameReceivers, c, runs);
        if ((hooks & ComponentHooks.AfterFrame) != 0) Update(AfterFrameReceivers, c, runs);
        if ((hooks & ComponentHooks.PhysicsStep) != 0) Update(PhysicsStepReceivers, c, runs);
    }

    static void Update(ReceiverList list, Component c, bool listed)
    {
        if (listed) list.Add(c);
        else list.Remove(c);
    }

    void Unregister(Component c)
    {
        if ((c.Hooks & ComponentHooks.Pause) != 0) PauseReceivers.Remove(c);
    }
}
