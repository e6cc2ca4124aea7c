using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// The window's last picture when the game stopped on an error: what went wrong and where the log is. Drawn with
/// raylib's own font, since the game's renderer may be what failed.
/// </summary>
static class ErrorScreen
{
    const int Margin = 24;
    const int TextSize = 20;

    /// <param name="untilClosed">Wait for the player to close the window; otherwise show one frame (a scripted run).</param>
    public static void Show(string problem, string? logFile, bool untilClosed, string? screenshot)
    {
        var lines = new List<string> { "The game stopped on an error.", "" };
        lines.AddRange(Wrap(problem));
        if (logFile != null)
        {
            lines.Add("");
            lines.Add("The details are in");
            lines.AddRange(Wrap(logFile));
        }
        lines.Add("");
        lines.Add("Close the window to quit.");
        do
        {
            BeginDrawing();
            ClearBackground(new Color(32, 20, 24, 255));
            int y = Margin;
            foreach (var line in lines)
            {
                DrawText(line, Margin, y, TextSize, Color.RayWhite);
                y += TextSize + 8;
            }
            if (!untilClosed && screenshot != null) TryScreenshot(screenshot);
            EndDrawing();
        } while (untilClosed && !WindowShouldClose());
    }

    // The screen is the last thing the program does; a picture that cannot be written must not hide why it stopped.
    static void TryScreenshot(string path)
    {
        try { Screenshot.WriteBackBuffer(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static IEnumerable<string> Wrap(string text)
    {
        int width = GetScreenWidth() - 2 * Margin;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureText(longer, TextSize) > width)
            {
                yield return line;
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) yield return line;
    }
}
