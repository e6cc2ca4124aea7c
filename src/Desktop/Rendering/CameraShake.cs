using Pathfire.Engine.Drawing;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// A brief jolt of the drawn view: for <see cref="Duration"/> seconds after <see cref="Start"/> the main camera's eye
/// wanders a few centimetres across the view and settles. Only the drawing moves; the game's camera stays put.
/// </summary>
internal sealed class CameraShake
{
    public const double Duration = 0.15;
    const float Amplitude = 0.04f;
    const float SideHertz = 37f;
    const float UpHertz = 29f;

    double startedAt = double.NegativeInfinity;

    /// <summary>Starts (or restarts) a shake at <paramref name="now"/> seconds of the window's clock.</summary>
    public void Start(double now) => startedAt = now;

    /// <summary>Moves the eye of <paramref name="list"/>'s main camera while a shake lasts; otherwise leaves it.</summary>
    public void Apply(DrawList list, double now)
    {
        float age = (float)(now - startedAt);
        if (age < 0f || age >= Duration || list.Camera is not { } view) return;
        float reach = Amplitude * (1f - age / (float)Duration);
        var offset = view.Right * (reach * MathF.Sin(MathF.Tau * SideHertz * age)) + view.Up * (reach * MathF.Cos(MathF.Tau * UpHertz * age));
        list.Camera = new CameraProjection(view.Position + offset, view.Rotation, view.FieldOfViewDegrees, view.Near, view.Far, view.ViewportWidth, view.ViewportHeight);
    }
}
