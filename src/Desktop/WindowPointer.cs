using Pathfire.Engine.Drawing;
using Pathfire.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// The mouse (or a finger) as the game's touch, in the picture's pixels. A press that starts on a bar beside the
/// picture is not the game's, until it is let go; a drag that leaves the picture is held at its edge.
/// </summary>
internal sealed class WindowPointer
{
    bool pressOutside;
    bool wasDown;

    public void Read(TouchInput touch, Letterbox picture)
    {
        bool finger = GetTouchPointCount() > 0;
        bool down = finger || IsMouseButtonDown(MouseButton.Left);
        var position = finger ? GetTouchPosition(0) : GetMousePosition();
        if (down && !wasDown) pressOutside = !picture.Contains(position);
        wasDown = down;
        Held = down && !pressOutside;
        Position = picture.ToPicture(position);
        touch.SetRaw(Held, Position);
    }

    /// <summary>The pointer as the game sees it since the last <see cref="Read"/>: in the picture's pixels, and whether it is pressed.</summary>
    public System.Numerics.Vector2 Position { get; private set; }

    public bool Held { get; private set; }
}
