namespace Pathfire.Game;

/// <summary>
/// The built-in player of the --autoplay option. In each level it waits for the scene to start, then draws a
/// route from the start marker to the finish with the primary touch; while the hero runs, its
/// <see cref="AutoAimer"/> fires at the enemies, and at the level's end clicks on. Call <see cref="BeforeFrame"/>
/// before every frame of the host, after the platform has written its own input.
/// </summary>
public sealed class Autoplayer
{
    enum Phase { Idle, WaitingForStart, Drawing }

    readonly GameHost host;
    readonly AutoAimer aimer;
    Scene? scene;
    Phase phase;
    RoutePlayer? drawing;

    readonly AutoplaySkill skill;

    /// <param name="pressesButtons">Whether it goes on from a level's end screen; without, a level stays on it.</param>
    /// <param name="skill">How well it plays; the expert unless given.</param>
    public Autoplayer(GameHost host, bool pressesButtons = true, AutoplaySkill? skill = null)
    {
        this.host = host;
        this.skill = skill ?? AutoplaySkill.Expert;
        aimer = new AutoAimer(host, this.skill) { PressesButtons = pressesButtons };
    }

    public AutoplaySkill Skill => skill;

    public void BeforeFrame()
    {
        aimer.BeforeFrame();
        if (host.Scenes.Active != scene)
        {
            scene = host.Scenes.Active;
            phase = Phase.WaitingForStart;
            return;
        }
        switch (phase)
        {
            case Phase.WaitingForStart: BeginDrawing(); break;
            case Phase.Drawing: Draw(); break;
        }
    }

    void BeginDrawing()
    {
        phase = Phase.Idle;
        if (host.FindComponent<PathCam>() == null) return;
        drawing = RoutePlayer.ForActiveLevel(host, skill);
        if (drawing == null)
        {
            host.Log.Warning($"Autoplay found no route to draw in {scene!.Name}");
            return;
        }
        phase = Phase.Drawing;
        Draw();
    }

    void Draw()
    {
        drawing!.Drive(host.Touch);
        if (drawing.IsFinished) phase = Phase.Idle;
    }
}
