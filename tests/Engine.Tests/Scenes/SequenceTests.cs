/*
 * Drives component sequences and delayed calls through a booted game, one frame at a time, and
 * checks in which frame each step runs. Start boots a scene with one Probe and steps once, after
 * which the probe can be found; the test that needs a second scene boots its own game. Sequences
 * are watched through the notes the probe leaves: Mark remembers a place in them and NotesAfter
 * returns what came later. Delayed calls are watched through counters and lists that their
 * callbacks change. All expected frame counts rest on frames of 1/60 s.
 */
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Scenes;

public class SequenceTests
{
    const string OneProbe = """{ "objects": [ { "name": "P", "components": [ { "type": "Probe", "id": "p" } ] } ] }""";

    static (TestGame game, Probe probe) Start()
    {
        var content = new TempContent().WithScenes(OneProbe);
        var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        content.Dispose(); // everything is loaded; the folder is no longer read
        return (game, game.Host.FindComponent<Probe>()!);
    }

    /// <summary>
    /// The mark is taken anew before each step, so a note left by the starting call or an earlier
    /// frame does not count. A note written in the very next step gives 1. The game stays advanced
    /// by the frames stepped, so a second call counts on from where the first stopped.
    /// </summary>
    static int FramesUntil(TestGame game, string note, int limit = 1000)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            int mark = game.Mark();
            game.Runner.Step();
            if (game.NotesAfter(mark).Contains(note)) return frame;
        }
        return -1;
    }

    [Fact]
    public void The_first_step_runs_inside_the_call_that_starts_the_sequence()
    {
        var (game, probe) = Start();
        using var _ = game;
        int mark = game.Mark();
        probe.Run(Wait.NextFrame);
        // The list is compared whole and before any step, so step 0 must come from Run itself and
        // step 1 must not.
        Assert.Equal(["p step 0"], game.NotesAfter(mark));
        game.Runner.Step();
        Assert.Contains("p step 1", game.NotesAfter(mark));
    }

    // Frames of 1/60 s. Real waits ignore the time scale; game waits stretch with it. A wait of 0 still ends in the next frame.
    public static TheoryData<bool, double, float, int> Waits => new()
    {
        { false, 0.5, 1f, 30 },
        { false, 0.5, 0.5f, 60 },
        { true, 0.5, 0.5f, 30 },
        { true, 2.5, 0.5f, 150 },
        { false, 0, 1f, 1 },
        { false, 1.0 / 60, 1f, 1 },
    };

    /// <summary>
    /// The clock gains 1/60 s times the scale per frame, so 0.5 s of game time at scale 0.5 takes
    /// 60 frames. The 1/60 s row guards against rounding that would push the end into a second
    /// frame.
    /// </summary>
    [Theory, MemberData(nameof(Waits))]
    public void Waits_end_in_the_first_frame_whose_clock_reached_them(bool realTime, double seconds, float timeScale, int expectedFrames)
    {
        var (game, probe) = Start();
        using var _ = game;
        game.Host.Clock.TimeScale = timeScale;
        probe.Run(realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds));
        Assert.Equal(expectedFrames, FramesUntil(game, "p step 1"));
    }

    [Fact]
    public void A_game_time_wait_never_ends_while_time_stands_still()
    {
        var (game, probe) = Start();
        using var _ = game;
        game.Host.Clock.TimeScale = 0f;
        probe.Run(Wait.Seconds(0.1));
        Assert.Equal(-1, FramesUntil(game, "p step 1", limit: 120));
    }

    [Fact]
    public void Sequences_without_a_handle_run_on_their_own_schedule_when_one_ends_and_the_next_reuses_its_bookkeeping()
    {
        var (game, probe) = Start();
        using var _ = game;
        // Taken as a baseline, so that whatever the scheduler already holds does not disturb the
        // later comparisons.
        int idle = game.Host.Scheduler.PendingCount;
        var held = probe.Run(Wait.NextFrame);
        probe.RunUnheld("a", Wait.NextFrame);
        game.Runner.Step(2);
        Assert.False(held.IsRunning);
        Assert.Equal(idle, game.Host.Scheduler.PendingCount);

        // b takes what a left; c, started while b runs, must not share it, and the ended handle stays ended.
        probe.RunUnheld("b", Wait.Seconds(0.5), Wait.NextFrame);
        probe.RunUnheld("c", Wait.Seconds(0.25));
        probe.Run(Wait.NextFrame);
        // The counts follow on from each other: c waits 0.25 s and ends after 15 frames, b waits
        // 0.5 s and ends 15 frames later, and its second wait takes one more.
        Assert.Equal(15, FramesUntil(game, "p c 1"));
        Assert.Equal(15, FramesUntil(game, "p b 1"));
        Assert.Equal(1, FramesUntil(game, "p b 2"));
        Assert.False(held.IsRunning);
        Assert.Equal(idle, game.Host.Scheduler.PendingCount);
        Assert.Equal(["p a 0", "p a 1", "p b 0", "p c 0", "p c 1", "p b 1", "p b 2"], game.Notes().Where(n => n.StartsWith("p a ") || n.StartsWith("p b ") || n.StartsWith("p c ")));
    }

    public static TheoryData<string> Stoppers => new() { "disable", "deactivate", "destroy", "unload" };

    [Theory, MemberData(nameof(Stoppers))]
    public void A_sequence_stops_when_its_component_or_object_goes(string how)
    {
        // The empty scene gets index 1, which gives "unload" somewhere to go.
        using var content = new TempContent().WithScenes(OneProbe, TempContent.EmptyScene);
        using var game = EngineTestKit.Boot(content);
        game.Runner.Step();
        var probe = game.Host.FindComponent<Probe>()!;
        var sequence = probe.Run(Wait.Seconds(0.2), Wait.Seconds(0.2));
        switch (how)
        {
            case "disable": probe.Enabled = false; break;
            case "deactivate": probe.Object.SetActive(false); break;
            case "destroy": probe.Object.Destroy(); break;
            case "unload": game.Host.Scenes.Load(1); break;
        }
        // The handle is read only after this run, so the test does not require the sequence to
        // have stopped inside the stopping call.
        game.Runner.RunFor(1);
        Assert.False(sequence.IsRunning);
        Assert.DoesNotContain("p step 1", game.Notes());
    }

    [Fact]
    public void A_delayed_call_runs_after_its_delay_even_when_its_component_is_off_but_not_after_it_is_destroyed()
    {
        var (game, probe) = Start();
        using var _ = game;
        int calls = 0;
        probe.Invoke(() => calls++, 0.1f);
        probe.Enabled = false;
        // 0.1 s is six frames: nothing may run in the first five, and the sixth makes the call
        // although the component is disabled.
        game.Runner.Step(5);
        Assert.Equal(0, calls);
        game.Runner.Step();
        Assert.Equal(1, calls);

        probe.Invoke(() => calls++, 0.1f);
        probe.Object.Destroy();
        game.Runner.RunFor(1);
        Assert.Equal(1, calls);
    }

    // Calls as "name frame delay" (made before that frame, counting from 0) or "name other delay" (made when the call
    // named other runs); runs as "name@frame". The queue holds calls by when they are due, the order is the making.
    public static TheoryData<string, string> CallsDueTogether => new()
    {
        { "a 0 0.3, b 6 0.19", "a@18 b@18" },
        { "a 0 0.3, b 0 0.29", "a@18 b@18" },
        { "a 0 0.2, b 0 0.1", "b@6 a@12" },
        { "a 0 0.1, c a 0, b 0 0.1", "a@6 b@6 c@7" },
    };

    /// <summary>
    /// In the first row a is due at 0.3 s, frame 18. b is made after six frames, at 0.1 s, and is
    /// due at 0.29 s, between frames 17 and 18. Both run in frame 18, a first because it was made
    /// first, though b was due earlier.
    /// </summary>
    [Theory, MemberData(nameof(CallsDueTogether))]
    public void Delayed_calls_due_in_the_same_frame_run_in_the_order_they_were_made(string made, string expected)
    {
        var (game, probe) = Start();
        using var _ = game;
        var calls = made.Split(", ").Select(c => c.Split(' ')).ToList();
        var runs = new List<string>();
        int frame = 0;
        // The callback reads frame when it runs, not when it is made, and only then makes the
        // calls that name this one. In the last row c is made during frame 6 with no delay and
        // still waits for frame 7.
        void Make(string[] call) => probe.Invoke(() =>
        {
            runs.Add($"{call[0]}@{frame}");
            foreach (var next in calls.Where(c => c[1] == call[0])) Make(next);
        }, float.Parse(call[2], System.Globalization.CultureInfo.InvariantCulture));
        // frame is set before the step so that callbacks record the frame being run; frame - 1 is
        // the number of steps already done, which is what the rows count from.
        for (frame = 1; frame <= 30; frame++)
        {
            foreach (var call in calls.Where(c => c[1] == (frame - 1).ToString(System.Globalization.CultureInfo.InvariantCulture))) Make(call);
            game.Runner.Step();
        }
        Assert.Equal(expected, string.Join(' ', runs));
    }
}
