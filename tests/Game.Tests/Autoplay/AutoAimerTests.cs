/*
 * Checks the AutoAimer, which does the shooting in a level by writing to the host's touch state.
 * The aiming tests build a small combat scene and repeat the order of a live frame: the mouse
 * state clears the touch, BeforeFrame may press it, and Runner.Step runs the game on it. Aim is
 * judged on screen, by projecting the target's world point through the main camera and measuring
 * its distance in pixels from the touch. The last two tests cover the level's end: the outcome
 * line in the log and the click on the button.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Game.Tests.Combat;

namespace Pathfire.Game.Tests.Autoplay;

public class AutoAimerTests
{
    /// <summary>What the window does before each frame: the mouse's state (up, at the corner) replaces the touch.</summary>
    static void MouseUp(Pathfire.Testing.TestGame game) => game.Host.Touch.SetRaw(false, Vector2.Zero);

    [Fact]
    public void While_the_hero_runs_it_holds_the_touch_on_the_nearest_enemy_it_sees_and_lets_go_when_it_sees_none()
    {
        // Seen from the overview camera at (0, 30, -20): the far guard stands in the open, the near one behind a tall wall.
        using var content = CombatScene.Content(extra: [CombatScene.Shooter("Far", -4, 24), CombatScene.Shooter("Near", 3, 12), CombatScene.Wall("Wall", 3, 4, 9, 4, 8, 0.5f)]);
        using var game = CombatScene.Start(content);
        var aimer = new AutoAimer(game.Host);
        var camera = game.Host.MainCamera!;
        CombatScene.BeginRun(game);

        for (int i = 0; i < 3; i++)
        {
            // Clearing comes first, so a touch found held after the loop was pressed in the last
            // frame and is not left over from an earlier one.
            MouseUp(game);
            aimer.BeforeFrame();
            game.Runner.Step();
        }
        var far = camera.WorldToScreenPoint(game.Object("Far").Placement.Position + new Vector3(0, 1.25f, 0));
        Assert.True(game.Host.Touch.Held);
        Assert.True(Vector2.Distance(new Vector2(far.X, far.Y), game.Host.Touch.Position) < 1f, "aimed at the guard in the open");

        // Of the two guards only the one behind the wall remains. MouseUp is not called here, so
        // the touch is still held from the loop, and the check below shows that it was really let
        // go.
        game.Object("Far").GetComponent<ShootingEnemy>()!.SetEnemyDead();
        aimer.BeforeFrame();
        game.Runner.Step();
        Assert.False(game.Host.Touch.Held);
    }

    /// <summary>The guard stands in the open from the first frame of the run; the touch is checked against its aim point on screen.</summary>
    [Theory]
    [InlineData("expert")]
    [InlineData("novice")]
    public void It_first_fires_at_a_new_target_within_the_skills_reaction_time_and_strays_by_about_its_aim_error(string skillName)
    {
        var skill = AutoplaySkill.Named(skillName)!;
        using var content = CombatScene.Content(extra: [CombatScene.Shooter("Far", -4, 24)]);
        using var game = CombatScene.Start(content);
        var aimer = new AutoAimer(game.Host, skill);
        var camera = game.Host.MainCamera!;
        CombatScene.BeginRun(game);

        float started = game.Host.Clock.Time, firstPress = float.NaN;
        var strays = new List<float>();
        for (int frame = 0; frame < 180; frame++)
        {
            MouseUp(game);
            aimer.BeforeFrame();
            if (game.Host.Touch.Held)
            {
                // NaN marks that no press has happened yet. The time is taken before the frame's
                // step, at the same clock reading that BeforeFrame worked with.
                if (float.IsNaN(firstPress)) firstPress = game.Host.Clock.Time - started;
                var aim = camera.WorldToScreenPoint(game.Object("Far").Placement.Position + new Vector3(0, AimHeightOfTheAimer, 0));
                strays.Add(Vector2.Distance(new Vector2(aim.X, aim.Y), game.Host.Touch.Position));
            }
            game.Runner.Step();
        }

        // The reaction may vary from half to one and a half times the skill's figure, and the
        // extra 0.02 s and 0.05 s leave room for presses that fall on whole frames. Without any
        // press the value is still NaN, which fails the range.
        Assert.InRange(firstPress, 0.5f * skill.ReactionSeconds - 0.02f, 1.5f * skill.ReactionSeconds + 0.05f);
        // One standard deviation of the error, in pixels at the guard's distance: the focal length times its tangent.
        float focal = game.Host.Display.Height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // With a 90 degree field of view, for example, the focal length equals half the display
        // height, and an error of 1 degree is about 0.0175 of that in pixels. The band below is
        // wide because it averages random strays.
        float sigma = focal * MathF.Tan(skill.AimErrorDegrees * MathF.PI / 180f);
        if (skill.AimErrorDegrees == 0f) Assert.All(strays, stray => Assert.True(stray < 1f, $"the expert strayed {stray:0.0} px"));
        else
        {
            Assert.True(strays.Distinct().Count() > 3, "each shot draws a new error");
            Assert.InRange(strays.Average(), 0.3f * sigma, 2.5f * sigma);
        }
    }

    /// <summary>
    /// Has to match the height above an enemy's position at which the aimer points, or the expert's
    /// limit of 1 px fails.
    /// </summary>
    const float AimHeightOfTheAimer = 1.3f;

    /// <summary>A barrel at (−4, 0.6, 24) with guards beside it, farther from the camera than a lone guard at (3, 0, 12).</summary>
    [Theory]
    [InlineData(1, "Lone")]
    [InlineData(AutoAimer.GroupInBlast, "Barrel")]
    public void It_shoots_a_barrel_with_a_group_in_its_blast_before_the_nearest_enemy(int guardsByTheBarrel, string aimedAt)
    {
        var objects = new List<string> { CombatScene.Shooter("Lone", 3, 12), """{ "template": "Prefabs/Barrel", "name": "Barrel", "position": [-4, 0.6, 24] }""" };
        // The guards stand at x = -6, then -2, all at z = 26, so two of them flank the barrel at x
        // = -4, each about 2.8 m from it along the ground.
        for (int i = 0; i < guardsByTheBarrel; i++) objects.Add(CombatScene.Shooter($"By The Barrel {i}", -6 + 4 * i, 26));
        using var content = CombatScene.Content(extra: [.. objects]);
        using var game = CombatScene.Start(content);
        var aimer = new AutoAimer(game.Host);
        CombatScene.BeginRun(game);

        for (int i = 0; i < 3; i++)
        {
            MouseUp(game);
            aimer.BeforeFrame();
            game.Runner.Step();
        }
        var target = game.Object(aimedAt).Placement.Position + (aimedAt == "Barrel" ? Vector3.Zero : new Vector3(0, 1.3f, 0));
        var screen = game.Host.MainCamera!.WorldToScreenPoint(target);
        Assert.True(game.Host.Touch.Held);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), game.Host.Touch.Position) < 1f, $"aimed at {aimedAt}");
    }

    [Theory]
    [InlineData(true, "level won: build index 0 at 1.0 s")]
    [InlineData(false, "level lost: build index 0 at 1.0 s")]
    public void At_the_level_end_it_logs_the_outcome_once(bool win, string line)
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        var aimer = new AutoAimer(game.Host);
        game.Runner.Step(59);
        if (win) LevelManager.Instance.LevelWin();
        else LevelManager.Instance.LevelLose();
        // Keeps calling the aimer after the end, where a line logged on each frame would show up;
        // the comparison with a one-item list allows just one.
        for (int i = 0; i < 30; i++)
        {
            aimer.BeforeFrame();
            game.Runner.Step();
        }
        Assert.Equal([line], game.Host.Log.RecentLines.Where(l => l.StartsWith("level ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void On_the_end_screen_it_clicks_the_button_unless_told_not_to(bool pressesButtons, int clicks)
    {
        const string overlay = """
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Win", "active": false, "children": [
                { "name": "Next", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.6], "anchorMax": [0.5, 0.6], "size": [300, 90] }, { "type": "Button" }, { "type": "NextLevelButton" } ] } ] } ] }
        """;
        using var content = CombatScene.Content(extra: overlay);
        using var game = CombatScene.Start(content);
        var aimer = new AutoAimer(game.Host) { PressesButtons = pressesButtons };
        LevelManager.Instance.LevelWin();
        game.Object("Win").SetActive(true);
        for (int i = 0; i < 10; i++)
        {
            MouseUp(game);
            aimer.BeforeFrame();
            game.Runner.Step();
        }
        // Ten frames pass but a single click is expected, so the aimer must not go on clicking a
        // button it has already pressed.
        Assert.Equal(clicks, game.Object("Next").GetComponent<Engine.Overlay.Button>()!.ClickCount);
    }
}
