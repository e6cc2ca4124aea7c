using Pathfire.Engine.Services;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// <c>--export-sounds DIR</c>: writes every cue at its level in the mix, both music loops and the mix of a
/// <see cref="Rehearsal"/> as WAV files, and prints each file's length, peak, RMS and loudness; no sound device needed.
/// </summary>
static class SoundExport
{
    /// <summary>Exit code 0 when every file was written, 1 when the folder cannot be written (one line on standard error).</summary>
    public static int Run(string folder, TextWriter output)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var cues = CueBank.Make();
            foreach (var cue in Enum.GetValues<SoundCue>()) Write(folder, Engine.Services.Audio.NameOf(cue), cues.Wave(cue), output);
            var loops = MusicSynth.Loops.ToDictionary(loop => loop, MusicSynth.Make);
            foreach (var (loop, wave) in loops) Write(folder, "music " + FileNameOf(loop), wave, output);
            Write(folder, "mix", Rehearsal.Render(cues, loops), output);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pathfire: --export-sounds: cannot write to '{folder}' ({e.Message})");
            return 1;
        }
    }

    static string FileNameOf(MusicLoop loop) => loop == MusicLoop.EndScreen ? "end screen" : "play";

    static void Write(string folder, string name, float[] wave, TextWriter output)
    {
        string file = name.Replace(' ', '-') + ".wav";
        WaveFile.Write(Path.Combine(folder, file), wave);
        float peak = 0f;
        double squares = 0;
        foreach (float s in wave)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            squares += s * s;
        }
        double lufs = Loudness.Integrated(wave);
        string loudness = double.IsFinite(lufs) ? $", {lufs:0.0} LUFS" : "";
        output.WriteLine($"{file}: {wave.Length / (float)Mix.SampleRate:0.00} s, peak {Mix.Decibels(peak):0.0} dBFS, RMS {10 * Math.Log10(squares / wave.Length):0.0} dBFS{loudness}");
    }
}
