/*
 * Checks how sound cues are asked for, counted, muted and looked up by name, and how the mute
 * switch and volumes are kept. Each test builds Audio over a KeyValueStore on a file in its own
 * temporary folder. A second store and Audio on the same file stand for the next start of the
 * game, so they see only what reached the disk. xUnit creates a new instance per test, which gives
 * each one a fresh folder, log and taken list.
 */
using Pathfire.Engine.Services;

namespace Pathfire.Engine.Tests.Services;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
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
        var audio = new Audio(new KeyValueStore(StoreFile, log), log);
        audio.Play(SoundCue.Win);
        audio.Play(SoundCue.Shot);
        audio.Play(SoundCue.Shot);

        audio.TakePending(taken);
        // Win was asked first and Shot twice, yet the list holds each once with Shot in front,
        // while the counts below keep both shots.
        Assert.Equal([SoundCue.Shot, SoundCue.Win], taken);
        Assert.Equal(2, audio.PlayCount(SoundCue.Shot));
        Assert.Equal(1, audio.PlayCount(SoundCue.Win));

        // Cleared here so that anything found afterwards can only come from the second take.
        taken.Clear();
        audio.TakePending(taken);
        Assert.Empty(taken);
    }

    [Fact]
    public void The_mute_switch_silences_and_is_saved_for_the_next_start()
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log), log);
        audio.Play(SoundCue.Click);
        audio.SetMuted(true);
        audio.Play(SoundCue.Explosion);

        // Click was asked before the switch and is dropped as well, so muting also empties what is
        // pending. Explosion, asked while muted, is not even counted.
        audio.TakePending(taken);
        Assert.Empty(taken);
        Assert.Equal(0, audio.PlayCount(SoundCue.Explosion));

        var next = new Audio(new KeyValueStore(StoreFile, log), log);
        Assert.True(next.IsMuted);
        next.SetMuted(false);
        // The default of -1 tells a stored 0 from a missing key. No test code calls Save, so
        // SetMuted must write the file itself.
        Assert.Equal(0, new KeyValueStore(StoreFile, log).GetInt(Audio.MutedKey, -1));
        next.Play(SoundCue.Explosion);
        Assert.Equal(1, next.PlayCount(SoundCue.Explosion));
    }

    [Theory]
    [InlineData("shot", SoundCue.Shot)]
    [InlineData("enemy shot", SoundCue.EnemyShot)]
    [InlineData("hit", SoundCue.Hit)]
    [InlineData("hurt", SoundCue.Hurt)]
    [InlineData("explosion", SoundCue.Explosion)]
    [InlineData("route start", SoundCue.RouteStart)]
    [InlineData("route wiped", SoundCue.RouteWiped)]
    [InlineData("route accepted", SoundCue.RouteAccepted)]
    [InlineData("win", SoundCue.Win)]
    [InlineData("lose", SoundCue.Lose)]
    [InlineData("click", SoundCue.Click)]
    public void Every_cue_is_played_by_its_name(string name, SoundCue cue)
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log), log);
        audio.Play(name);
        Assert.Equal(1, audio.PlayCount(cue));
        // The name is checked in both directions, from text to cue and back.
        Assert.Equal(name, Audio.NameOf(cue));
    }

    /// <summary>
    /// Names are case-sensitive: "Shot" is refused although "shot" is a cue.
    /// </summary>
    [Theory]
    [InlineData("Shot")]
    [InlineData("boom")]
    [InlineData("")]
    public void An_unknown_name_is_refused_with_the_names_there_are(string name)
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log), log);
        var e = Assert.Throws<ArgumentException>(() => audio.Play(name));
        Assert.Contains("enemy shot", e.Message);
    }

    [Fact]
    public void Volumes_start_full_are_held_to_0_to_100_and_saved_for_the_next_start()
    {
        var audio = new Audio(new KeyValueStore(StoreFile, log), log);
        Assert.All(Enum.GetValues<VolumeControl>(), control => Assert.Equal(Audio.FullVolume, audio.Volume(control)));

        audio.SetVolume(VolumeControl.Music, 40);
        audio.SetVolume(VolumeControl.Effects, -30);
        audio.SetVolume(VolumeControl.Master, 250);

        var next = new Audio(new KeyValueStore(StoreFile, log), log);
        Assert.Equal(40, next.Volume(VolumeControl.Music));
        Assert.Equal(0, next.Volume(VolumeControl.Effects));
        Assert.Equal(100, next.Volume(VolumeControl.Master));
        // The key is spelled out here, so a renamed key, which would lose players' saved volumes,
        // fails the test.
        Assert.Equal(40, new KeyValueStore(StoreFile, log).GetInt("music volume"));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(101, 100)]
    public void A_stored_volume_out_of_range_is_held_to_the_nearer_end_and_logged(int stored, int used)
    {
        var store = new KeyValueStore(StoreFile, log);
        // Written straight to the store, because SetVolume would hold the value to the range
        // before saving it.
        store.SetInt(Audio.KeyOf(VolumeControl.Effects), stored);
        store.Save();
        // A log of its own, which hears only the second load.
        using var heard = new Log(null);

        var audio = new Audio(new KeyValueStore(StoreFile, heard), heard);

        Assert.Equal(used, audio.Volume(VolumeControl.Effects));
        Assert.True(heard.Contains($"store.json: \"effects volume\" is {stored}, expected 0 to 100: using {used}"));
    }
}
