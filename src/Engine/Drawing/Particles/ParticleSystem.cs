using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Drawing.Particles;

/// <summary>
/// Simulates one particle effect in world space from a <see cref="ParticleSettings"/>: emission by bursts and
/// by rate over repeating or single cycles, straight flight under gravity, size and colour over each particle's
/// life. Particles live in pooled arrays (dead ones are swap-removed, so order is not stable); an update
/// allocates nothing. Given the same random sequence and the same updates, it produces the same particles.
/// </summary>
public sealed class ParticleSystem
{
    readonly Func<float> random;
    readonly Vector3[] positions;
    readonly Vector3[] velocities;
    readonly float[] ages;
    readonly float[] lifetimes;
    readonly float[] sizes;
    readonly Rgba[] colors;
    float cycleTime;
    float rateDebt;

    /// <param name="settings">Validated now and on every <see cref="Play"/>; its pool size is fixed here.</param>
    /// <param name="random">Uniform numbers in [0, 1); called twice per emitted particle.</param>
    public ParticleSystem(ParticleSettings settings, Func<float> random)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(random);
        settings.Validate();
        Settings = settings;
        this.random = random;
        int n = settings.MaxParticles;
        positions = new Vector3[n];
        velocities = new Vector3[n];
        ages = new float[n];
        lifetimes = new float[n];
        sizes = new float[n];
        colors = new Rgba[n];
    }

    public ParticleSettings Settings { get; }

    /// <summary>Live particles.</summary>
    public int Count { get; private set; }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a single cycle has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether new particles are still being emitted (false after <see cref="Stop"/> or after a single cycle).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Whether there is anything left to update or draw.</summary>
    public bool IsAlive => IsPlaying || Count > 0;

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, Count);

    /// <summary>Billboard size (world units across) of each live particle, as of the last update.</summary>
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, Count);

    /// <summary>Colour of each live particle, as of the last update.</summary>
    public ReadOnlySpan<Rgba> Colors => colors.AsSpan(0, Count);

    /// <summary>Starts a cycle at time 0; does nothing while already playing. Live particles are kept.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        Settings.Validate();
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        rateDebt = 0f;
    }

    /// <summary>Stops emitting; particles already out live on until their lifetime ends.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsEmitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => Count = 0;

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds (≥ 0): ages, kills and moves particles, then emits the
    /// bursts and rate due in the elapsed part of the cycle at the emitter's world <paramref name="position"/>,
    /// heading about the forward axis of <paramref name="rotation"/>.
    /// </summary>
    public void Update(float deltaTime, Vector3 position, Quaternion rotation)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "particle update time must be a finite number ≥ 0");

        var gravityStep = Settings.Gravity * deltaTime;
        int i = 0;
        while (i < Count)
        {
            ages[i] += deltaTime;
            if (ages[i] >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            velocities[i] += gravityStep;
            positions[i] += velocities[i] * deltaTime;
            i++;
        }

        if (IsEmitting) Emit(deltaTime, position, rotation);
        if (IsPlaying && !IsEmitting && Count == 0) IsPlaying = false;
        UpdateLooks();
    }

    void Emit(float deltaTime, Vector3 position, Quaternion rotation)
    {
        var s = Settings;
        float start = cycleTime, end = cycleTime + deltaTime;
        while (true)
        {
            float segmentEnd = MathF.Min(end, s.Duration);
            foreach (var burst in s.Bursts)
                if (burst.Time >= start && burst.Time < segmentEnd) Spawn(burst.Count, position, rotation);
            rateDebt += s.RateOverTime * (segmentEnd - start);
            int due = (int)rateDebt;
            rateDebt -= due;
            Spawn(due, position, rotation);

            if (end < s.Duration)
            {
                cycleTime = end;
                return;
            }
            if (!s.Looping)
            {
                cycleTime = s.Duration;
                IsEmitting = false;
                return;
            }
            end -= s.Duration;
            start = 0f;
        }
    }

    void Spawn(int count, Vector3 position, Quaternion rotation)
    {
        var s = Settings;
        for (int k = 0; k < count && Count < positions.Length; k++)
        {
            float u = random(), v = random();
            float cosTheta = s.Shape == EmitterShape.Sphere
                ? 1f - 2f * u
                : 1f - u * (1f - MathF.Cos(s.ConeAngle * Rotations.DegToRad));
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = 2f * MathF.PI * v;
            var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);

            int n = Count++;
            positions[n] = position;
            velocities[n] = Vector3.Transform(local, rotation) * s.StartSpeed;
            ages[n] = 0f;
            lifetimes[n] = s.Lifetime;
        }
    }

    void UpdateLooks()
    {
        var s = Settings;
        for (int i = 0; i < Count; i++)
        {
            float t = ages[i] / lifetimes[i];
            sizes[i] = s.StartSize + (s.EndSize - s.StartSize) * t;
            colors[i] = Rgba.Lerp(s.StartColor, s.EndColor, t);
        }
    }

    void RemoveAt(int i)
    {
        int last = --Count;
        positions[i] = positions[last];
        velocities[i] = velocities[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
    }
}
