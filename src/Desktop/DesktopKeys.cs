using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// The keys pressed since the last frame, read once per frame from raylib's queue, so that a tap shorter than a frame
/// (a slow frame, a quick finger) is not lost; and the keys a desktop player expects of any game.
/// </summary>
sealed class DesktopKeys
{
    readonly HashSet<KeyboardKey> pressed = [];

    public void Read()
    {
        pressed.Clear();
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed()) pressed.Add(key);
    }

    public bool Pressed(KeyboardKey key) => pressed.Contains(key);

    /// <summary>F11, or Alt+Enter.</summary>
    public bool FullScreen => Pressed(KeyboardKey.F11) || (Alt && (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)));

    /// <summary>Ctrl+Q.</summary>
    public bool Quit => Control && Pressed(KeyboardKey.Q);

    public bool Pause => Pressed(KeyboardKey.Escape);

    public bool Up => Pressed(KeyboardKey.Up);

    public bool Down => Pressed(KeyboardKey.Down);

    public bool Left => Pressed(KeyboardKey.Left);

    public bool Right => Pressed(KeyboardKey.Right);

    /// <summary>Enter or Space, but not Alt+Enter, which is the full-screen key.</summary>
    public bool Choose => !Alt && (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Pressed(KeyboardKey.Space));

    // A modifier pressed and let go within one frame with its key counts as held: it is still in this frame's queue.
    bool Alt => Held(KeyboardKey.LeftAlt) || Held(KeyboardKey.RightAlt);

    bool Control => Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);

    bool Held(KeyboardKey key) => IsKeyDown(key) || Pressed(key);
}
