using Pathfire.Desktop.Audio;
using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Tests.Audio;

public sealed class MixerTests
{
    [Fact]
    public void A_crowd_of_cues_at_once_stays_under_the_ceiling_and_the_voice_budget()
    {
        var mixer = new Mixer(Sounds.Cues);
        mixer.AddLoop(MusicLoop.Play, Sounds.Loops[MusicLoop.Play]);
        mixer.SetMusic(MusicLoop.Play);
        var output = new List<float>();
        for (int burst = 0; burst < 10; burst++)
        {
            foreach (var cue in Enum.GetValues<SoundCue>())
                for (int copy = 0; copy < 4; copy++) mixer.Start(cue);
            Assert.InRange(mixer.PlayingVoices, 1, Mixer.VoiceCount);
            output.AddRange(Sounds.Render(mixer, 0.05f));
        }
        output.AddRange(Sounds.Render(mixer, 2f));

        Assert.InRange(Listening.Peak(output.ToArray()), 0.5f, Mix.Ceiling);
    }

    [Fact]
    public void Each_playing_of_a_cue_differs_a_little_in_pitch_and_level()
    {
        var mixer = new Mixer(Sounds.Cues);
        var takes = new List<float[]>();
        for (int take = 0; take < 4; take++)
        {
            mixer.Start(SoundCue.Shot);
            takes.Add(Sounds.Render(mixer, 0.7f));
        }
        float alone = Listening.Peak(Sounds.Cues.Wave(SoundCue.Shot));
        for (int a = 0; a < takes.Count; a++)
        {
            // Never more than the cue's spread away from how it was made.
            Assert.InRange(Mix.Decibels(Listening.Peak(takes[a]) / alone), -2f, 2f);
            for (int b = a + 1; b < takes.Count; b++) Assert.NotEqual(takes[a], takes[b]);
        }
    }

    /// <summary>Master, effects and music volumes (0 to 1), and how loud a cue and the music then sound, in dB against full volumes.</summary>
    public static readonly TheoryData<float, float, float, float, float> Volumes = new()
    {
        { 1f, 1f, 1f, 0f, 0f },
        { 0.5f, 1f, 1f, -12f, -12f },
        { 1f, 0.5f, 1f, -12f, 0f },
        { 1f, 1f, 0.5f, 0f, -12f },
        { 1f, 0f, 1f, float.NegativeInfinity, 0f },
        { 0f, 1f, 1f, float.NegativeInfinity, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Volumes_scale_the_effects_and_the_music_under_the_master(float master, float effects, float music, float cueDecibels, float musicDecibels)
    {
        Assert.Equal(cueDecibels, Level(SoundCue.Hit, null, master, effects, music), 0.5f);
        Assert.Equal(musicDecibels, Level(null, MusicLoop.Play, master, effects, music), 0.5f);
    }

    [Fact]
    public void Switching_loops_fades_one_out_and_the_next_in()
    {
        var mixer = new Mixer(Sounds.Cues);
        foreach (var (loop, wave) in Sounds.Loops) mixer.AddLoop(loop, wave);
        mixer.SetMusic(MusicLoop.Play);
        double playing = Listening.RmsDecibels(Sounds.Render(mixer, 3f).AsSpan(Mix.Samples(2f)));
        mixer.SetMusic(MusicLoop.EndScreen);
        var change = Sounds.Render(mixer, 4f);
        mixer.SetMusic(MusicLoop.None);
        var after = Sounds.Render(mixer, 2f);

        // No jump where the change begins, the end-screen loop sounding once in, and silence once the music stops.
        Assert.InRange(MathF.Abs(change[0]), 0f, 0.1f);
        Assert.InRange(Listening.RmsDecibels(change.AsSpan(Mix.Samples(3f))), playing - 8, playing + 3);
        Assert.True(Listening.RmsDecibels(after.AsSpan(Mix.Samples(1f))) < -90);
    }

    [Fact]
    public void The_rehearsed_fight_sits_at_the_loudness_the_mix_is_set_to()
    {
        var mix = Rehearsal.Render(Sounds.Cues, Sounds.Loops);
        Assert.InRange(Loudness.Integrated(mix), -17, -15);
        Assert.InRange(Listening.Peak(mix), 0f, Mix.Ceiling);
        // The music lies well under the effects.
        Assert.True(Loudness.Integrated(Sounds.Loops[MusicLoop.Play]) < Loudness.Integrated(mix) - 6);
    }

    /// <summary>The RMS of a cue or loop through the mixer at the given volumes, in dB against the same at full volumes.</summary>
    static float Level(SoundCue? cue, MusicLoop? loop, float master, float effects, float music)
    {
        float Rms(float m, float e, float u)
        {
            var mixer = new Mixer(Sounds.Cues);
            if (loop is { } l)
            {
                mixer.AddLoop(l, Sounds.Loops[l]);
                mixer.SetMusic(l);
            }
            mixer.SetVolumes(m, e, u);
            // Let the volumes glide to where they were set (and the music come in) before listening.
            Sounds.Render(mixer, 2.5f);
            if (cue is { } c) mixer.Start(c);
            return (float)Listening.RmsDecibels(Sounds.Render(mixer, 0.3f));
        }
        return Rms(master, effects, music) - Rms(1f, 1f, 1f);
    }
}
