using System.Numerics;
using Pathfire.Desktop.Audio;
using Pathfire.Desktop.Rendering;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Services;
using Pathfire.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop;

/// <summary>
/// Runs a host in the window: mouse or touch in, one host frame, the sounds it asked for, the frame drawn (shaken
/// briefly after each haptic tap); until closed or out of frames.
/// </summary>
static class WindowSession
{
    const double LongestFrame = 0.1;
    const float TapShakeMetres = 0.04f;
    const float TapShakeSeconds = 0.15f;

    /// <summary>Starts the log line that the start-up benchmark reads.</summary>
    public const string FirstFrameLine = "First frame drawn";

    /// <param name="boot">Loads the first scene, once the display's refresh rate is known.</param>
    /// <param name="beforeFrame">Runs before each frame of the host, after the mouse has been read (the autoplayer takes the touch over here).</param>
    /// <param name="replay">Plays a recorded run instead of reading the mouse and keys; the session ends with it.</param>
    /// <param name="afterLastFrame">Runs once the last frame has been played, unless an error ended the session.</param>
    /// <param name="live">Reloads the level as its files are saved; the window then plays on without the focus, beside the editor.</param>
    public static int Run(GameHost host, LaunchOptions options, string contentFolder, Action boot, Action? beforeFrame, ReplayPlayer? replay = null, Action? afterLastFrame = null, LiveContent? live = null)
    {
        if (DisplayProbe.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"pathfire: no display can be opened ({problem}); run with --headless to play without a window");
            return 1;
        }
        var (smoothEdges, why) = SmoothEdges(host);
        GameWindow.Open("Pathfire", options.Window?.Width, options.Window?.Height, smoothEdges: smoothEdges);
        host.Display.SmoothEdges = smoothEdges;
        host.Log.Line($"Smooth edges {(smoothEdges ? "on" : "off")} ({why})");
        // A size asked for on the command line is a one-off: it neither takes the saved place nor replaces it.
        bool keepsPlacement = options.Window == null;
        if (keepsPlacement && WindowPlacement.Load(host.Store) is { } saved) GameWindow.Restore(saved);
        Action shakeOnTap = () => host.ViewShake.Shake(TapShakeMetres, TapShakeSeconds, host.Clock.RealTimeExact);
        host.Haptics.Tapped += shakeOnTap;
        try
        {
            using var renderer = new Renderer(Path.Combine(contentFolder, "fonts", "DejaVuSans.ttf"));
            using var sound = SoundDevice.Open(host.Log);
            var drawer = new FrameDrawer(host);
            var volumeKeys = new VolumeKeys();
            var problemBanner = new ContentProblemBanner();
            int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            host.Display.RefreshRate = refresh > 0 ? refresh : 60;
            boot();
            int targetFps = 0, cap = 0;
            var frameTime = new SteadyFrameTime();
            // Pause on losing the focus it had: without a window manager (Xvfb) a window may never get it.
            bool focused = IsWindowFocused();
            bool drawnOnce = false;
            var pointer = new WindowPointer();
            var keys = new DesktopKeys();
            bool quitChosen = false;
            var menu = new PauseMenu(host, () => GameWindow.IsFullScreen, GameWindow.ToggleFullScreen, () => quitChosen = true);
            Action<int> onRecordedKey = key =>
            {
                if (menu.Replay(key)) return;
                if (key == (int)KeyboardKey.F1) drawer.ShowDebugView = !drawer.ShowDebugView;
                else volumeKeys.Press(host, (KeyboardKey)key);
                host.Recorder?.Key(key);
            };
            for (long frame = 1; !GameWindow.ShouldClose && !quitChosen && replay is not { IsDone: true }; frame++)
            {
                keys.Read();
                if (keys.Quit) break;
                if (keys.FullScreen) GameWindow.ToggleFullScreen();
                var (width, height) = GameWindow.Size;
                var picture = Letterbox.Fit(width, height);
                host.Display.Width = picture.Width;
                host.Display.Height = picture.Height;
                if (host.Display.TargetFrameRate != targetFps)
                {
                    targetFps = host.Display.TargetFrameRate;
                    cap = targetFps > 0 ? targetFps : host.Display.RefreshRate;
                    SetTargetFPS(cap);
                    host.Log.Line($"Frames capped at {cap} a second (the display reports {(refresh > 0 ? $"{refresh} Hz" : "no refresh rate")})");
                }
                live?.Update(GetTime());
                var scene = host.Scenes.Active;
                if (replay != null) replay.Step(onRecordedKey);
                else
                {
                    // Coming back to the window leaves the menu open: the player resumes when ready.
                    if (IsWindowFocused() != focused && !(focused = !focused) && live == null) menu.Open();
                    pointer.Read(host.Touch, picture);
                    if (!menu.IsOpen && keys.Pause) menu.Open();
                    else if (menu.IsOpen)
                    {
                        if (keys.Pause) menu.Press(PauseMenu.Key.Back);
                        if (keys.Up) menu.Press(PauseMenu.Key.Up);
                        if (keys.Down) menu.Press(PauseMenu.Key.Down);
                        if (keys.Left) menu.Press(PauseMenu.Key.Left);
                        if (keys.Right) menu.Press(PauseMenu.Key.Right);
                        if (keys.Choose) menu.Press(PauseMenu.Key.Choose);
                        menu.Pointer(pointer.Position, pointer.Held, picture.Width, picture.Height);
                    }
                    if (IsKeyPressed(KeyboardKey.F1))
                    {
                        drawer.ShowDebugView = !drawer.ShowDebugView;
                        host.Recorder?.Key((int)KeyboardKey.F1);
                    }
                    volumeKeys.Read(host);
                    if (!host.IsPaused) beforeFrame?.Invoke();
                    host.Frame(frameTime.Next(System.Math.Min(GetFrameTime(), LongestFrame), cap));
                }
                sound?.Update(host.Audio);
                bool last = (options.Frames is int n && frame >= n) || replay is { IsDone: true };
                // A scene loaded at the end of this frame has not started yet (the gun is still out, say): keep the last picture.
                if (host.Scenes.Active != scene && !last) continue;
                var list = drawer.Build();
                menu.AppendTo(list.Overlay, picture.Width, picture.Height);
                volumeKeys.AddTo(list, picture.Width, picture.Height, host.Clock.RealTimeExact);
                problemBanner.AddTo(list, live?.Problem, picture.Width, picture.Height);
                renderer.Draw(list, picture, last ? options.Screenshot : null);
                if (!drawnOnce)
                {
                    drawnOnce = true;
                    host.Log.Line($"{FirstFrameLine} {StartUp.SecondsSinceProcessStart():0.000} s after the process started");
                }
                if (last) break;
            }
            afterLastFrame?.Invoke();
        }
        catch (Exception e)
        {
            int code = LastDefence.Report(host, e);
            ErrorScreen.Show(LastDefence.Summary(e), e is Engine.Content.ContentException ? null : host.Log.FilePath, untilClosed: options.Frames == null, options.Screenshot);
            return code;
        }
        finally
        {
            host.Haptics.Tapped -= shakeOnTap;
            if (keepsPlacement)
            {
                GameWindow.Placement.WriteTo(host.Store);
                host.Store.Save();
            }
            GameWindow.Close();
        }
        return 0;
    }

    /// <summary>Smooth edges as the player chose them, or on unless the display draws in software; and why.</summary>
    public static (bool On, string Why) SmoothEdges(GameHost host) =>
        EdgeSmoothing.Choice(host.Store) is bool chosen ? (chosen, "chosen in the pause menu")
        : RendererProbe.IsSoftware() ? (false, "the display draws in software; the pause menu can set them on for the next start")
        : (true, "the default");
}
