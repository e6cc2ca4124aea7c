/*
 * Runs the sound export against the real file system, once into a fresh folder and once where a
 * folder cannot be made. The first test compares the report with the files and reads their
 * headers; the second captures standard error to check the refusal. Each test works under its own
 * temporary path.
 */
using Pathfire.Desktop.Audio;

namespace Pathfire.Desktop.Tests.Audio;

public sealed class SoundExportTests : IDisposable
{
    /// <summary>
    /// Only names the path: the first test leaves the export to create the folder, and the second
    /// puts a file there.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "pathfire-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Every_cue_the_loops_and_the_mix_are_written_as_wave_files_and_reported()
    {
        var report = new StringWriter();
        Assert.Equal(0, SoundExport.Run(Path.Combine(folder, "new"), report));

        string[] expected = ["shot", "enemy-shot", "hit", "hurt", "explosion", "route-start", "route-wiped", "route-accepted", "win", "lose", "click", "music-play", "music-end-screen", "mix"];
        var lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The text before each colon must match the expected names in this order, so adding or
        // reordering an exported sound means changing the list.
        Assert.Equal(expected.Select(name => name + ".wav"), lines.Select(line => line[..line.IndexOf(':')]));
        Assert.All(lines, line => Assert.Matches(@": \d+\.\d\d s, peak -\d+\.\d dBFS, RMS -\d+\.\d dBFS", line));
        foreach (string name in expected)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, "new", name + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Byte offsets in a 44-byte WAV header: 22 holds the channel count, 24 the sample
            // rate, 34 the bits per sample and 40 the size of the sample data, which is everything
            // after the header.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(Mix.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_in_one_line()
    {
        File.WriteAllText(folder, "a file where the folder should go");
        try
        {
            var error = new StringWriter();
            var standardError = Console.Error;
            Console.SetError(error);
            try
            {
                Assert.Equal(1, SoundExport.Run(folder, TextWriter.Null));
            }
            finally
            {
                Console.SetError(standardError);
            }
            Assert.StartsWith($"pathfire: --export-sounds: cannot write to '{folder}'", error.ToString());
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // Dispose deletes only a directory, so the blocking file has to be removed here.
            File.Delete(folder);
        }
    }
}
