using System.Numerics;

namespace Pathfire.Engine.Hosting;

/// <summary>
/// Drives a host without a window: every frame lasts exactly <see cref="FrameTime"/> seconds, so 60 frames are
/// one second of game time. The primary touch is scripted through <see cref="GameHost.Touch"/>.
/// </summary>
public sealed class HeadlessRunner
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessRunner(GameHost host, double frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "a frame must last a positive time");
        Host = host;
        FrameTime = frameTime;
    }

    public GameHost Host { get; }
    public double FrameTime { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds after a frame, for at most <paramref name="seconds"/> of frames; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        long frames = (long)Math.Ceiling(seconds / FrameTime);
        for (long i = 0; i < frames; i++)
        {
            Host.Frame(FrameTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of frame time (rounded to whole frames).</summary>
    public void RunFor(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    public void Press(Vector2 screenPoint) => Host.Touch.Press(screenPoint);
    public void Move(Vector2 screenPoint) => Host.Touch.Move(screenPoint);
    public void Release() => Host.Touch.Release();

    /// <summary>Presses at <paramref name="screenPoint"/> for one frame and releases in the next, as a click.</summary>
    public void Click(Vector2 screenPoint)
    {
        Press(screenPoint);
        Step();
        Release();
        Step();
    }
}
