using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// A fixed 24 seconds of play rendered through the <see cref="Mixer"/> at full volumes, as a level sounds: the route
/// drawn and taken, then steady fire, return fire and hits, two barrels, the hero hurt, the win and the end-screen
/// music. What the mix's level is set by.
/// </summary>
static class Rehearsal
{
    public const float Seconds = 24f;

    static readonly (float At, SoundCue Cue)[] script = Script();

    public static float[] Render(CueBank cues, IReadOnlyDictionary<MusicLoop, float[]> loops)
    {
        var mixer = new Mixer(cues);
        foreach (var (loop, wave) in loops) mixer.AddLoop(loop, wave);
        mixer.SetMusic(MusicLoop.Play);
        var output = new float[Mix.Samples(Seconds)];
        int done = 0;
        foreach (var (at, cue) in script)
        {
            int until = Mix.Samples(at);
            mixer.Render(output.AsSpan(done, until - done));
            done = until;
            if (cue == SoundCue.Win) mixer.SetMusic(MusicLoop.EndScreen);
            mixer.Start(cue);
        }
        mixer.Render(output.AsSpan(done));
        return output;
    }

    static (float, SoundCue)[] Script()
    {
        var cues = new List<(float, SoundCue)> { (0.5f, SoundCue.RouteStart), (2.4f, SoundCue.RouteAccepted) };
        // Bursts of fire, one shot every 0.3 s, with a pause between bursts as the view turns to the next enemy.
        for (float burst = 4f; burst < 20f; burst += 2.6f)
            for (int shot = 0; shot < 6; shot++) cues.Add((burst + shot * 0.3f, SoundCue.Shot));
        for (float t = 4.4f; t < 20f; t += 0.9f) cues.Add((t, SoundCue.EnemyShot));
        for (float t = 4.65f; t < 20f; t += 1.3f) cues.Add((t, SoundCue.Hit));
        cues.Add((9.3f, SoundCue.Explosion));
        cues.Add((16.1f, SoundCue.Explosion));
        cues.Add((12.2f, SoundCue.Hurt));
        cues.Add((21f, SoundCue.Win));
        cues.Add((23f, SoundCue.Click));
        return [.. cues.OrderBy(c => c.Item1)];
    }
}
