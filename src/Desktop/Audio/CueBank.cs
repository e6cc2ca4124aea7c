using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>How one cue sits in the mix: its peak level, how much each playing of it varies, and how many may sound at once.</summary>
/// <param name="Level">The peak of the cue's wave, in dBFS, at full volumes.</param>
/// <param name="PitchSpread">Each playing is shifted up or down by up to this many semitones.</param>
/// <param name="LevelSpread">Each playing is louder or softer by up to this many dB.</param>
/// <param name="MaxVoices">More at once than this and the oldest playing of the cue gives way.</param>
readonly record struct CueVoicing(float Level, float PitchSpread, float LevelSpread, int MaxVoices);

/// <summary>The wave of every cue made once, at its level in the mix, with how it is voiced.</summary>
sealed class CueBank
{
    // Bangs and blows sit above the interface sounds; the stings are loud but come alone.
    static readonly Dictionary<SoundCue, CueVoicing> voicings = new()
    {
        [SoundCue.Shot] = new(-3.5f, 0.7f, 1.5f, 4),
        [SoundCue.EnemyShot] = new(-8f, 1f, 2f, 6),
        [SoundCue.Hit] = new(-6.5f, 1.2f, 2f, 6),
        [SoundCue.Hurt] = new(-3.5f, 0.8f, 1f, 2),
        [SoundCue.Explosion] = new(-1.5f, 1.2f, 1f, 3),
        [SoundCue.RouteStart] = new(-18f, 0.5f, 1f, 2),
        [SoundCue.RouteWiped] = new(-8f, 0.3f, 0.5f, 1),
        [SoundCue.RouteAccepted] = new(-10f, 0f, 0f, 1),
        [SoundCue.Win] = new(-7f, 0f, 0f, 1),
        [SoundCue.Lose] = new(-7f, 0f, 0f, 1),
        [SoundCue.Click] = new(-15f, 0.6f, 1f, 2),
    };

    readonly float[][] waves;

    CueBank(float[][] waves) => this.waves = waves;

    public static CueBank Make()
    {
        var cues = Enum.GetValues<SoundCue>();
        var waves = new float[cues.Length][];
        foreach (var cue in cues)
        {
            var wave = CueSynth.Make(cue);
            float gain = Mix.Gain(Voicing(cue).Level);
            for (int i = 0; i < wave.Length; i++) wave[i] *= gain;
            waves[(int)cue] = wave;
        }
        return new CueBank(waves);
    }

    public static CueVoicing Voicing(SoundCue cue) => voicings[cue];

    /// <summary>The cue's samples at its level in the mix; callers must not change them.</summary>
    public float[] Wave(SoundCue cue) => waves[(int)cue];
}
