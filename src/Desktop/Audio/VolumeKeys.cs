using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Hosting;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// The volume keys: - and = turn the master volume down and up, [ and ] the music, comma and full stop the effects,
/// 10 % a press. A line under the level label and the hearts shows the new volume for a moment, and a change of the effects
/// plays a click at the new level.
/// </summary>
sealed class VolumeKeys
{
    const int Step = 10;
    const double ShowSeconds = 1.6;
    static readonly Rgba Backing = Rgba.FromBytes(20, 26, 40, 210);

    static readonly (KeyboardKey Down, KeyboardKey Up, VolumeControl Control, string Name)[] keys =
    [
        (KeyboardKey.Minus, KeyboardKey.Equal, VolumeControl.Master, "Master volume"),
        (KeyboardKey.LeftBracket, KeyboardKey.RightBracket, VolumeControl.Music, "Music volume"),
        (KeyboardKey.Comma, KeyboardKey.Period, VolumeControl.Effects, "Effects volume"),
    ];

    string shown = "";
    double shownUntil = double.NegativeInfinity;

    /// <summary>Acts on the volume keys pressed (or repeating) since the last frame, noting each in the run's recording.</summary>
    public void Read(GameHost host)
    {
        foreach (var (down, up, _, _) in keys)
            foreach (var key in (ReadOnlySpan<KeyboardKey>)[down, up])
            {
                if (!IsKeyPressed(key) && !IsKeyPressedRepeat(key)) continue;
                Press(host, key);
                host.Recorder?.Key((int)key);
            }
    }

    /// <summary>One press of <paramref name="key"/>; any key but a volume key does nothing.</summary>
    public void Press(GameHost host, KeyboardKey key)
    {
        foreach (var (down, up, control, name) in keys)
        {
            if (key != down && key != up) continue;
            var audio = host.Audio;
            audio.SetVolume(control, audio.Volume(control) + (key == up ? Step : -Step));
            if (control == VolumeControl.Effects) audio.Play(SoundCue.Click);
            shown = $"{name}: {audio.Volume(control)} %{(audio.IsMuted ? " (sound off)" : "")}";
            shownUntil = host.Clock.RealTimeExact + ShowSeconds;
        }
    }

    /// <summary>Lays the line over the frame while it is shown.</summary>
    public void AddTo(DrawList list, int width, int height, double now)
    {
        if (now >= shownUntil) return;
        var scale = new CanvasScale(width, height);
        var strip = scale.ToScreen(new OverlayRect(100f, 150f, 340f, 46f));
        list.Overlay.Add(OverlayElement.Panel(strip, Backing, scale.ToScreen(12f)));
        list.Overlay.Add(OverlayElement.Label(strip, shown, scale.ToScreen(24f), Rgba.White));
    }
}
