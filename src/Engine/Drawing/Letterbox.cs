using System.Numerics;
using Pathfire.Engine.Overlay;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// The part of a window the game is drawn in. A window as wide as the portrait reference (9:16) or narrower is used
/// whole; a wider one, a landscape screen say, gets a centred portrait picture of the window's full height with bars
/// left and right, so the play area keeps its shape and stays in the middle.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) throw new ArgumentOutOfRangeException(nameof(windowWidth), $"window size {windowWidth}x{windowHeight} must be positive");
        int widest = Math.Max(1, (int)MathF.Round(windowHeight * CanvasScale.ReferenceWidth / CanvasScale.ReferenceHeight));
        return windowWidth <= widest ? new Letterbox(0, 0, windowWidth, windowHeight) : new Letterbox((windowWidth - widest) / 2, 0, widest, windowHeight);
    }

    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.Y >= Y && windowPoint.X < X + Width && windowPoint.Y < Y + Height;

    /// <summary>A window pixel in the picture's own pixels, held to the picture's edge when it lies in a bar.</summary>
    public Vector2 ToPicture(Vector2 windowPoint) =>
        new(Math.Clamp(windowPoint.X - X, 0f, Width - 1), Math.Clamp(windowPoint.Y - Y, 0f, Height - 1));
}
