using Pathfire.Engine.Content;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Runs the game: steps the scene host one frame at a time in a fixed order. The window and the headless runner both
/// drive a host; nothing here knows how the frame is drawn.
/// </summary>
public sealed class GameHost : SceneHost
{
    const int MaxPhysicsStepsPerFrame = 4;
    double physicsAccumulator;

    public GameHost(HostSettings settings, TypeRegistry types) : base(settings, types) =>
        Content.LayerNamesSource = this.LayerNamesForContent;

    /// <summary>Drops what was read from the content folder, so that the next scene load reads the files as they are now.</summary>
    internal void ForgetContent()
    {
        Content.Forget();
        Parts.Forget<LayerMatrix>();
    }

    public bool IsPaused { get; private set; }

    /// <summary>While set, every frame folds the state of the game into <see cref="FrameHash"/> (recording and replaying set it).</summary>
    public bool HashesFrames { get; set; }

    /// <summary>A running hash of every frame's state since <see cref="HashesFrames"/> was set: see <see cref="Hosting.FrameHash"/>.</summary>
    public ulong FrameHash { get; private set; }

    /// <summary>The recorder taking this run down, if any; the program reports the keys it acts on to it.</summary>
    public ReplayRecorder? Recorder { get; internal set; }

    /// <summary>Loads the start scene (build index 0) at once; its objects start in the first frame.</summary>
    public void Boot() => Scenes.LoadNow(0);

    /// <summary>Loads <paramref name="buildIndex"/> at once, in place of whatever is active (for tests and tools).</summary>
    public void BootInto(int buildIndex) => Scenes.LoadNow(buildIndex);

    /// <summary>
    /// One frame: input snapshot and overlay buttons; navigation agents; physics steps; each-frame hooks; due sequences and delayed calls;
    /// after-frame hooks; pending destroys, then a pending scene load. While <see cref="IsPaused"/> a frame does
    /// nothing: game and real time, input, physics, hooks, sequences and delayed calls all stand still.
    /// </summary>
    public void Frame(double realSeconds)
    {
        if (IsPaused) return;
        Recorder?.Frame(realSeconds, Touch, Display.Width, Display.Height);
        Clock.BeginFrame(realSeconds);
        Touch.TakeSnapshot();
        this.Overlay.ProcessTouch(Touch, Display.Width, Display.Height);
        Lifecycle.RunPendingStarts();
        long begun = FrameStages.Begin();
        Scenes.Active.Navigation?.Update(Clock.DeltaTime);
        FrameStages.End(FrameStage.Navigation, begun);
        StepPhysics();
        Lifecycle.RunPendingStarts();
        Call(Lifecycle.FrameReceivers, ComponentHooks.Frame);
        begun = FrameStages.Begin();
        Scheduler.RunDue();
        FrameStages.End(FrameStage.Scheduler, begun);
        Call(Lifecycle.AfterFrameReceivers, ComponentHooks.AfterFrame);
        Lifecycle.ProcessDestroys();
        Scenes.LoadPendingNow();
        if (HashesFrames) FrameHash = Hosting.FrameHash.Fold(FrameHash, this);
    }

    void StepPhysics()
    {
        physicsAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (physicsAccumulator + 1e-9 >= Clock.FixedStep && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.EnterPhysicsStep();
            Call(Lifecycle.PhysicsStepReceivers, ComponentHooks.PhysicsStep);
            if (Scenes.Persistent.HasPhysics) Scenes.Persistent.Physics.Step(Clock.FixedStep);
            if (!Scenes.Active.IsPersistent && Scenes.Active.HasPhysics) Scenes.Active.Physics.Step(Clock.FixedStep);
            Clock.LeavePhysicsStep();
        }
        // A frame too long to catch up with slows the game down rather than piling up steps.
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > Clock.FixedStep) physicsAccumulator = 0;
    }

    void Call(ReceiverList receivers, ComponentHooks hook)
    {
        long begun = FrameStages.Begin();
        receivers.BeginWalk();
        while (receivers.Next() is { } c)
        {
            if (Lifecycle.DestroysArePending && c.Object.IsBeingDestroyed) continue;
            try
            {
                if (hook == ComponentHooks.Frame) c.OnFrame();
                else if (hook == ComponentHooks.AfterFrame) c.OnAfterFrame();
                else c.OnPhysicsStep();
            }
            catch (Exception e) when (Lifecycle.Note(e, c)) { throw; }
        }
        FrameStages.End(FrameStage.Hooks, begun);
    }

    /// <summary>
    /// Pauses the game (the app lost the foreground) or resumes it, telling every created component through its
    /// pause hook; asking for the state the game is already in does nothing. See <see cref="Frame"/> for what stops.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Recorder?.Paused(paused);
        var receivers = Lifecycle.PauseReceivers;
        receivers.BeginWalk();
        while (receivers.Next() is { } c)
            if (!c.IsDestroyed && !c.Object.IsBeingDestroyed) c.OnPause(paused);
    }

    /// <summary>Checks every scene of the build list and every template and asset under the content folder, one line per problem.</summary>
    /// <param name="buildListScenesArePlayed">The caller loads every build-list scene afterwards, which builds its navigation mesh: do not build it here too.</param>
    public List<string> ValidateContent(bool buildListScenesArePlayed = false) => ContentValidator.Run(this, buildListScenesArePlayed);
}
