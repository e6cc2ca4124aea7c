using System.Numerics;

namespace Pathfire.Engine.Input;

/// <summary>
/// The primary touch (a finger, or the left mouse button) as one snapshot per frame. The platform writes the
/// raw state at any time; the frame takes the snapshot first, so every component sees the same values.
/// </summary>
public sealed class TouchInput
{
    bool rawHeld;
    Vector2 rawPosition;

    /// <summary>The touch is down during this frame.</summary>
    public bool Held { get; private set; }

    /// <summary>Went down since the last frame.</summary>
    public bool Began { get; private set; }

    /// <summary>Went up since the last frame.</summary>
    public bool Ended { get; private set; }

    /// <summary>Position in screen pixels, origin at the top left, y down; the last known one while not held.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// The touch went down on an overlay button and belongs to it until it is lifted: the game neither draws nor
    /// fires with it.
    /// </summary>
    public bool OnButton { get; internal set; }

    /// <summary>Held, and not by an overlay button: what the game itself may act on.</summary>
    public bool HeldForGame => Held && !OnButton;

    public void Press(Vector2 position)
    {
        rawHeld = true;
        rawPosition = position;
    }

    public void Move(Vector2 position) => rawPosition = position;

    public void Release() => rawHeld = false;

    /// <summary>Sets the whole raw state, as a window polling its mouse does.</summary>
    public void SetRaw(bool held, Vector2 position)
    {
        rawHeld = held;
        rawPosition = position;
    }

    internal bool RawHeld => rawHeld;
    internal Vector2 RawPosition => rawPosition;

    internal void TakeSnapshot()
    {
        Began = rawHeld && !Held;
        Ended = !rawHeld && Held;
        Held = rawHeld;
        Position = rawPosition;
    }
}
