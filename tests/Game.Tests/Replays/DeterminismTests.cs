using Pathfire.Engine.Hosting;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Replays;

/// <summary>A run is a function of its seed, its level and its input: recorded once, it plays back to the same state.</summary>
public class DeterminismTests
{
    /// <summary>The built-in player on a shipped level with walkers, guards and barrels, recorded for <paramref name="frames"/> frames.</summary>
    internal static (Replay Replay, string Digest) RecordAutoplay(int buildIndex, int frames, int seed = 1)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types(), s => s with { Seed = seed });
        var file = new MemoryStream();
        string digest;
        using (var recorder = new ReplayRecorder(game.Host, file, buildIndex))
        {
            game.Host.BootInto(buildIndex);
            var autoplayer = new Autoplayer(game.Host, pressesButtons: false);
            for (int i = 0; i < frames; i++)
            {
                autoplayer.BeforeFrame();
                game.Runner.Step();
            }
            digest = StateDigest.Line(game.Host);
            recorder.Finish(digest);
        }
        return (Replay.Read(new MemoryStream(file.ToArray()), "run"), digest);
    }

    internal static string Play(Replay replay, string? contentRoot = null)
    {
        using var game = new TestGame(contentRoot ?? ShippedContent.Folder, GameContent.Types(), s => s with { Seed = replay.Seed });
        replay.Boot(game.Host);
        new ReplayPlayer(game.Host, replay).PlayToEnd();
        return StateDigest.Line(game.Host);
    }

    [Fact]
    public void A_recorded_run_replayed_twice_in_one_process_ends_both_times_in_the_recorded_state()
    {
        var (replay, digest) = RecordAutoplay(buildIndex: 3, frames: 60 * 20);

        Assert.Equal(digest, replay.Digest);
        Assert.Equal(digest, Play(replay));
        Assert.Equal(digest, Play(replay));
        Assert.Matches(@"^State digest [0-9a-f]{16} after 1200 frames: build index \d+, stage \w+, hero at \(.+\) with \d+ health, \d+ of \d+ enemies alive, store( \w+=-?\d+)*$", digest);
    }

    /// <summary>Past the last level the level to play is drawn at random, so the seed shows in where the run goes.</summary>
    [Fact]
    public void Launches_past_the_last_level_with_other_seeds_draw_other_levels_and_end_in_other_states()
    {
        var digests = new HashSet<string>();
        var levels = new HashSet<int>();
        for (int seed = 1; seed <= 4; seed++)
        {
            using var game = new TestGame(ShippedContent.Folder, GameContent.Types(), s => s with { Seed = seed });
            game.Host.Store.SetInt(GameManager.LevelKey, game.Host.Scenes.SceneCount + 5);
            game.Host.HashesFrames = true;
            game.Host.Boot();
            game.Runner.Step(60);
            digests.Add(StateDigest.Line(game.Host));
            levels.Add(game.Host.Scenes.ActiveBuildIndex);
        }
        Assert.True(levels.Count > 1, "four seeds all drew the same level");
        Assert.Equal(4, digests.Count);
    }

    /// <summary>The game keeps its singletons in statics, so two runs in one process take turns rather than interleave.</summary>
    [Fact]
    public void The_same_seed_and_input_give_the_same_frame_hash_after_every_frame()
    {
        var (replay, _) = RecordAutoplay(buildIndex: 8, frames: 60 * 10);

        var first = FrameHashes(replay);
        var second = FrameHashes(replay);

        Assert.Equal(600, first.Count);
        int parted = first.Zip(second).TakeWhile(pair => pair.First == pair.Second).Count();
        Assert.True(parted == first.Count, $"the runs parted at frame {parted + 1}");
    }

    static List<ulong> FrameHashes(Replay replay)
    {
        using var game = new TestGame(ShippedContent.Folder, GameContent.Types(), s => s with { Seed = replay.Seed });
        replay.Boot(game.Host);
        var player = new ReplayPlayer(game.Host, replay);
        var hashes = new List<ulong>();
        while (player.Step()) hashes.Add(game.Host.FrameHash);
        return hashes;
    }
}
