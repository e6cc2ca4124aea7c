using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;

namespace Pathfire.Desktop;

/// <summary>
/// The problem of a content file saved while the game runs, in a red band along the top of the picture until a save
/// fixes it; the line is wrapped on spaces to fit, the band grows with it.
/// </summary>
sealed class ContentProblemBanner
{
    const float Margin = 12f, LineHeight = 22f, FontSize = 17f;
    // About as many characters as fit across the 540-wide reference canvas at that size.
    const int LineLength = 52;
    static readonly Rgba Backing = Rgba.FromBytes(150, 24, 30);

    string shown = "";
    List<string> lines = [];

    public void AddTo(DrawList list, string? problem, int width, int height)
    {
        if (problem == null) return;
        if (problem != shown)
        {
            shown = problem;
            lines = Wrap(problem);
        }
        var scale = new CanvasScale(width, height);
        var band = new OverlayRect(0f, 0f, CanvasScale.ReferenceWidth, Margin * 2 + LineHeight * lines.Count);
        list.Overlay.Add(OverlayElement.Panel(scale.ToScreen(band), Backing));
        for (int i = 0; i < lines.Count; i++)
        {
            var rect = new OverlayRect(Margin, Margin + i * LineHeight, CanvasScale.ReferenceWidth - 2 * Margin, LineHeight);
            list.Overlay.Add(OverlayElement.Label(scale.ToScreen(rect), lines[i], scale.ToScreen(FontSize), Rgba.White, TextAlignment.Left));
        }
    }

    static List<string> Wrap(string text)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > LineLength)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : $"{line} {word}";
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
