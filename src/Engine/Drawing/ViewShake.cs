using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A brief jolt of the drawn view (an explosion nearby, a hit): the main camera's eye wanders across the view by
/// up to the asked amplitude, fading to nothing over the asked time. Only the drawing moves; the game's camera
/// stays where the game put it. A weaker request while a stronger jolt lasts is dropped.
/// </summary>
public sealed class ViewShake
{
    const float SideHertz = 37f;
    const float UpHertz = 29f;

    double startedAt = double.NegativeInfinity;
    float amplitude;
    float duration;

    /// <summary>Starts a jolt of <paramref name="metres"/> lasting <paramref name="seconds"/> of real time from <paramref name="now"/>.</summary>
    public void Shake(float metres, float seconds, double now)
    {
        if (!(metres >= 0f) || !(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(metres), $"a shake needs an amplitude of at least 0 and a positive length, not {metres} m for {seconds} s");
        if (AmplitudeAt(now) >= metres) return;
        startedAt = now;
        amplitude = metres;
        duration = seconds;
    }

    /// <summary>How far the eye may stray at <paramref name="now"/>; 0 once the jolt is over.</summary>
    public float AmplitudeAt(double now)
    {
        float age = (float)(now - startedAt);
        if (age < 0f || age >= duration) return 0f;
        float left = 1f - age / duration;
        return amplitude * left * left;
    }

    /// <summary>The eye's offset at <paramref name="now"/>, across a view with the given right and up axes.</summary>
    public Vector3 OffsetAt(double now, Vector3 right, Vector3 up)
    {
        float reach = AmplitudeAt(now);
        if (reach == 0f) return Vector3.Zero;
        float age = (float)(now - startedAt);
        return right * (reach * MathF.Sin(MathF.Tau * SideHertz * age)) + up * (reach * MathF.Cos(MathF.Tau * UpHertz * age));
    }
}
