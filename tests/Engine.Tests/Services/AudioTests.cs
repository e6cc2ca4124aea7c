using Pathfire.Engine.Services;

namespace Pathfire.Engine.Tests.Services;

public sealed class AudioTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "pathfire-audio-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new(null);
    readonly List<SoundCue> taken = [];

    string StoreFile => Path.Combine(folder, "store.json");

    public AudioTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Cues_asked_in_a_frame_are_counted_each_time_and_taken_once_in_cue_order()
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log));
        audio.Play(SoundCue.Win);
        audio.Play(SoundCue.Shot);
        audio.Play(SoundCue.Shot);

        audio.TakePending(taken);
        Assert.Equal([SoundCue.Shot, SoundCue.Win], taken);
        Assert.Equal(2, audio.PlayCount(SoundCue.Shot));
        Assert.Equal(1, audio.PlayCount(SoundCue.Win));

        taken.Clear();
        audio.TakePending(taken);
        Assert.Empty(taken);
    }

    [Fact]
    public void The_mute_switch_silences_and_is_saved_for_the_next_start()
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log));
        audio.Play(SoundCue.Click);
        audio.SetMuted(true);
        audio.Play(SoundCue.Explosion);

        audio.TakePending(taken);
        Assert.Empty(taken);
        Assert.Equal(0, audio.PlayCount(SoundCue.Explosion));

        var next = new Audio(new KeyValueStore(StoreFile, log));
        Assert.True(next.IsMuted);
        next.SetMuted(false);
        Assert.Equal(0, new KeyValueStore(StoreFile, log).GetInt(Audio.MutedKey, -1));
        next.Play(SoundCue.Explosion);
        Assert.Equal(1, next.PlayCount(SoundCue.Explosion));
    }

    [Theory]
    [InlineData("shot", SoundCue.Shot)]
    [InlineData("enemy shot", SoundCue.EnemyShot)]
    [InlineData("hit", SoundCue.Hit)]
    [InlineData("explosion", SoundCue.Explosion)]
    [InlineData("win", SoundCue.Win)]
    [InlineData("lose", SoundCue.Lose)]
    [InlineData("click", SoundCue.Click)]
    public void Every_cue_is_played_by_its_name(string name, SoundCue cue)
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log));
        audio.Play(name);
        Assert.Equal(1, audio.PlayCount(cue));
        Assert.Equal(name, Audio.NameOf(cue));
    }

    [Theory]
    [InlineData("Shot")]
    [InlineData("boom")]
    [InlineData("")]
    public void An_unknown_name_is_refused_with_the_names_there_are(string name)
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log));
        var e = Assert.Throws<ArgumentException>(() => audio.Play(name));
        Assert.Contains("enemy shot", e.Message);
    }
}
