using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Input;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// The mouse (or a finger) as the game's touch, in the picture's pixels. A press that starts on a bar beside the
/// picture is not the game's, until it is let go; a drag that leaves the picture is held at its edge.
/// </summary>
sealed class WindowPointer
{
    bool pressOutside;
    bool wasDown;
    Vector2? restingMouse;

    public void Read(TouchInput touch, Letterbox picture)
    {
        bool finger = GetTouchPointCount() > 0;
        bool down = finger || IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        Update(touch, picture, down, finger ? GetTouchPosition(0) : GetMousePosition(), finger);
    }

    /// <summary>
    /// One frame of the pointer, <paramref name="position"/> in window pixels. The frame only sees where the mouse is
    /// now: when it went down and moved on within one frame (a quick stroke on a slow frame), the press is put where
    /// the mouse rested the frame before, and the move follows on the next frame, so a stroke begun on a marker
    /// starts there. A finger has no resting place: its press is where it touched.
    /// </summary>
    internal void Update(TouchInput touch, Letterbox picture, bool down, Vector2 position, bool finger)
    {
        var pressedAt = position;
        if (down && !wasDown)
        {
            if (!finger && restingMouse is { } rested) pressedAt = rested;
            pressOutside = !picture.Contains(pressedAt);
        }
        restingMouse = finger ? null : position;
        wasDown = down;
        Held = down && !pressOutside;
        Position = picture.ToPicture(pressedAt);
        touch.SetRaw(Held, Position);
    }

    /// <summary>The pointer as the game sees it since the last <see cref="Read"/>: in the picture's pixels, and whether it is pressed.</summary>
    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }
}
