using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing.Particles;

/// <summary>Where new particles head: inside a cone about the emitter's forward (+z) axis, or any direction.</summary>
public enum EmitterShape
{
    Cone,
    Sphere,
}

/// <summary><paramref name="Count"/> particles emitted at once when the cycle's clock reaches <paramref name="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// The designer's description of a particle effect; read by <see cref="ParticleSystem"/> on every update,
/// except <see cref="MaxParticles"/>, which sizes its pool once. Times in seconds, distances in world units,
/// angles in degrees.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Length of one emission cycle, &gt; 0.</summary>
    public float Duration = 1f;

    /// <summary>Start a new cycle when one ends, instead of stopping emission.</summary>
    public bool Looping;

    /// <summary>The owning component plays the effect whenever its object becomes active.</summary>
    public bool PlayOnActivation = true;

    /// <summary>Seconds each particle lives, &gt; 0.</summary>
    public float Lifetime = 1f;

    /// <summary>Speed of a new particle along its emission direction.</summary>
    public float StartSpeed = 5f;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Half-angle of the emission cone about forward, in [0, 180].</summary>
    public float ConeAngle = 25f;

    /// <summary>Billboard size (world units across) at birth and at death, linearly between.</summary>
    public float StartSize = 1f;
    public float EndSize = 1f;

    /// <summary>Colour at birth and at death, linearly between.</summary>
    public Rgba StartColor = Rgba.White;
    public Rgba EndColor = Rgba.White;

    /// <summary>Acceleration applied to every particle (world units per second², world space).</summary>
    public Vector3 Gravity;

    /// <summary>Particles emitted per second during a cycle, ≥ 0.</summary>
    public float RateOverTime = 10f;

    /// <summary>Bursts within a cycle; times outside [0, Duration) never fire.</summary>
    public ParticleBurst[] Bursts = [];

    /// <summary>Size of the particle pool; emission beyond it is dropped. At least 1.</summary>
    public int MaxParticles = 1000;

    /// <summary>Drawn additively (glows) rather than alpha-blended (smoke).</summary>
    public bool Additive = true;

    /// <summary>Throws naming the first value out of range.</summary>
    public void Validate()
    {
        Require(Duration > 0f && float.IsFinite(Duration), nameof(Duration), Duration, "> 0");
        Require(Lifetime > 0f && float.IsFinite(Lifetime), nameof(Lifetime), Lifetime, "> 0");
        Require(float.IsFinite(StartSpeed), nameof(StartSpeed), StartSpeed, "finite");
        Require(ConeAngle >= 0f && ConeAngle <= 180f, nameof(ConeAngle), ConeAngle, "in [0, 180] degrees");
        Require(StartSize >= 0f && EndSize >= 0f, nameof(StartSize), StartSize, "and EndSize ≥ 0");
        Require(RateOverTime >= 0f && float.IsFinite(RateOverTime), nameof(RateOverTime), RateOverTime, "≥ 0");
        Require(MaxParticles >= 1, nameof(MaxParticles), MaxParticles, "≥ 1");
        ArgumentNullException.ThrowIfNull(Bursts, nameof(Bursts));
        foreach (var burst in Bursts)
            Require(burst.Count >= 0 && float.IsFinite(burst.Time), nameof(Bursts), burst, "to have a finite time and a count ≥ 0");
    }

    // Generic, so that the value is boxed only for the message: every Play validates, and must not allocate.
    static void Require<T>(bool ok, string name, T value, string expected)
    {
        if (!ok) throw new ArgumentOutOfRangeException(name, value, $"particle setting {name} must be {expected}");
    }
}
