using Pathfire.Desktop.Audio;
using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Tests.Audio;

/// <summary>The cues and loops made once for all the tests that listen to them.</summary>
static class Sounds
{
    static readonly Lazy<CueBank> cues = new(CueBank.Make);
    static readonly Lazy<Dictionary<MusicLoop, float[]>> loops = new(() => MusicSynth.Loops.ToDictionary(loop => loop, MusicSynth.Make));

    public static CueBank Cues => cues.Value;

    public static IReadOnlyDictionary<MusicLoop, float[]> Loops => loops.Value;

    public static float[] Render(Mixer mixer, float seconds)
    {
        var output = new float[Mix.Samples(seconds)];
        mixer.Render(output);
        return output;
    }
}
