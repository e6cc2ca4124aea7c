using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Rendering;

/// <summary>Writes the back buffer as an image file. Call inside a frame, after drawing and before EndDrawing (before the swap).</summary>
public static class Screenshot
{
    /// <param name="path">Target file; its extension picks the format (.png). Folders are created as needed.</param>
    public static void WriteBackBuffer(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, path)) throw new IOException($"could not write the screenshot {path}");
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
