/*
 * Drives ParticleSystem by hand, with no scene or clock: Playing creates and starts a system on a
 * seeded random source, and Run advances it in fixed steps with the emitter at the origin. The
 * tests then read the live count, positions, sizes, colours and state flags. Particles are born at
 * the end of an update with age 0, so tests that measure motion or age need one update for birth
 * and further ones for movement.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing.Particles;

namespace Pathfire.Engine.Tests.Drawing;

public class ParticleSystemTests
{
    const float Frame = 1f / 60f;

    static ParticleSystem Playing(ParticleSettings settings, int seed = 1)
    {
        var random = new Random(seed);
        // The system draws its randomness from this delegate, so the same seed and the same
        // updates repeat a run.
        var system = new ParticleSystem(settings, random.NextSingle);
        system.Play();
        return system;
    }

    static void Run(ParticleSystem system, float seconds, Quaternion? rotation = null)
    {
        // The cast alone would drop a frame whenever the float quotient fell just under a whole
        // number; 0.3 s must give 18 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) system.Update(Frame, Vector3.Zero, rotation ?? Quaternion.Identity);
    }

    /// <summary>
    /// Looping bursts: 2.01 s rounds to 121 frames, just past the cycle starting at 2 s, so cycles
    /// at 0, 0.5, 1, 1.5 and 2 give 5 * 5 = 25. Bounded by lifetime: 30 per second living 0.5 s
    /// leaves 15. A burst at 2 s in a 1 s cycle is not reached even when looping, because the time
    /// starts again at each cycle.
    /// </summary>
    public static TheoryData<string, ParticleSettings, float, int> Emission => new()
    {
        // name, settings, seconds run, live particles expected (lifetimes longer than the run unless stated)
        { "burst at zero fires on the first update", new() { RateOverTime = 0f, Bursts = [new(0f, 30)], Lifetime = 9f }, Frame, 30 },
        { "later burst waits for its time", new() { RateOverTime = 0f, Bursts = [new(0.5f, 7)], Lifetime = 9f }, 0.45f, 0 },
        { "later burst fires once passed", new() { RateOverTime = 0f, Bursts = [new(0.5f, 7)], Lifetime = 9f }, 0.55f, 7 },
        { "single cycle bursts once", new() { RateOverTime = 0f, Bursts = [new(0f, 5)], Duration = 0.5f, Lifetime = 9f }, 2f, 5 },
        { "looping bursts every cycle", new() { RateOverTime = 0f, Bursts = [new(0f, 5)], Duration = 0.5f, Looping = true, Lifetime = 9f }, 2.01f, 25 },
        { "rate over one cycle", new() { RateOverTime = 20f, Duration = 1f, Lifetime = 9f }, 3f, 20 },
        { "rate while looping", new() { RateOverTime = 20f, Duration = 1f, Looping = true, Lifetime = 9f }, 2.5f, 50 },
        { "lifetime bounds the live count", new() { RateOverTime = 30f, Duration = 1f, Looping = true, Lifetime = 0.5f }, 3f, 15 },
        { "pool caps the count", new() { RateOverTime = 0f, Bursts = [new(0f, 500)], MaxParticles = 64, Lifetime = 9f }, 0.1f, 64 },
        { "burst outside the cycle never fires", new() { RateOverTime = 0f, Bursts = [new(2f, 5)], Duration = 1f, Looping = true }, 3f, 0 },
    };

    [Theory]
    [MemberData(nameof(Emission))]
    public void Emission_GivesTheExpectedLiveCount(string name, ParticleSettings settings, float seconds, int expected)
    {
        var system = Playing(settings);
        Run(system, seconds);
        // One particle either way is allowed, since a birth or death may fall on either side of
        // the last frame.
        Assert.True(System.Math.Abs(expected - system.Count) <= 1, $"{name}: {system.Count} live, expected {expected}");
    }

    [Fact]
    public void ASingleCycle_StopsPlayingOnceItsLastParticleDies()
    {
        var system = Playing(new() { RateOverTime = 0f, Bursts = [new(0f, 10)], Duration = 0.2f, Lifetime = 0.5f });
        Run(system, 0.3f);
        // At 0.3 s the 0.2 s cycle is over but the burst lives 0.5 s, so emission has ended while
        // the system still counts as playing.
        Assert.True(system.IsPlaying && !system.IsEmitting && system.Count == 10);
        Run(system, 0.3f);
        // By 0.6 s the particles have passed their lifetime, and that ends playing without a call
        // to Stop.
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
        Assert.Equal(0, system.Count);
    }

    [Fact]
    public void Stop_EndsEmission_ButLetsLiveParticlesFinish_AndClearRemovesThem()
    {
        var system = Playing(new() { RateOverTime = 100f, Looping = true, Lifetime = 1f });
        Run(system, 0.5f);
        system.Stop();
        int live = system.Count;
        Run(system, 0.25f);
        // Unlike a cycle that runs out, Stop ends IsPlaying although particles are still live;
        // IsAlive is what follows them.
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);
        // The oldest particle is about 0.75 s old with a lifetime of 1 s, so some must remain, and
        // a count above the one at Stop would mean emission went on.
        Assert.InRange(system.Count, 1, live);
        system.Clear();
        Assert.False(system.IsAlive);

        system.Play();
        Assert.True(system.IsPlaying);
        Run(system, 0.1f);
        Assert.True(system.Count > 0);
    }

    [Fact]
    public void SizeAndColour_FollowTheParticlesLife()
    {
        var system = Playing(new()
        {
            RateOverTime = 0f,
            Bursts = [new(0f, 1)],
            Lifetime = 1f,
            StartSize = 2f,
            EndSize = 0f,
            StartColor = new Rgba(1f, 0f, 0f, 1f),
            EndColor = new Rgba(0f, 0f, 1f, 0f),
        });
        system.Update(0.1f, Vector3.Zero, Quaternion.Identity); // born at the end of this update, age 0
        system.Update(0.5f, Vector3.Zero, Quaternion.Identity);
        // At age 0.5 of a 1 s lifetime the blend is halfway: size 2 to 0 gives 1, and each colour
        // channel, alpha included, is the mean of its two ends.
        Assert.Equal(1f, system.Sizes[0], 4);
        Assert.Equal(new Rgba(0.5f, 0f, 0.5f, 0.5f), system.Colors[0]);
    }

    [Fact]
    public void Particles_FlyWithinTheConeAboutForward_AndFallUnderGravity()
    {
        var settings = new ParticleSettings { RateOverTime = 0f, Bursts = [new(0f, 200)], Lifetime = 9f, StartSpeed = 10f, ConeAngle = 20f };
        var yawRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward becomes +x
        var system = Playing(settings);
        system.Update(Frame, Vector3.Zero, yawRight);
        // The first update only gives birth, so this one accounts for the whole flight: 10 units
        // per second for 0.1 s is the length of 1 checked below.
        system.Update(0.1f, Vector3.Zero, yawRight);
        foreach (var p in system.Positions)
        {
            // The dot product of two unit vectors is the cosine of the angle between them, turned
            // into degrees here; the limit leaves 0.01° for rounding.
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p), Vector3.UnitX)) * 180f / MathF.PI;
            Assert.True(angle <= 20.01f, $"{p} is {angle}° off forward");
            Assert.Equal(1f, p.Length(), 3);
        }

        var falling = Playing(new ParticleSettings { RateOverTime = 0f, Bursts = [new(0f, 1)], Lifetime = 9f, StartSpeed = 0f, Gravity = new Vector3(0f, -10f, 0f) });
        falling.Update(Frame, Vector3.Zero, Quaternion.Identity);
        Run(falling, 1f);
        // Steps of 1/60 s shift the result by about 10 * 1 / 60 / 2 = 0.083, so the range admits
        // -5.08 as well as -4.92.
        Assert.InRange(falling.Positions[0].Y, -5.2f, -4.9f); // ½ g t² = −5, give or take the integration step
    }

    [Fact]
    public void SphereShape_EmitsInEveryDirection()
    {
        var system = Playing(new ParticleSettings { Shape = EmitterShape.Sphere, RateOverTime = 0f, Bursts = [new(0f, 400)], Lifetime = 9f });
        Run(system, 0.1f);
        int backwards = 0;
        foreach (var p in system.Positions) if (p.Z < 0f) backwards++;
        // An even spread sends about 200 of 400 backwards with a standard deviation of 10, so the
        // range is five deviations wide on each side. A cone about forward would give far fewer.
        Assert.InRange(backwards, 150, 250);
    }

    [Fact]
    public void SameRandomSequence_GivesTheSameParticles()
    {
        // Lifetimes of 0.7 s in a 2 s run make particles die and be replaced, so the comparison
        // covers that as well as birth, and it includes the order of the positions.
        var settings = new ParticleSettings { RateOverTime = 50f, Looping = true, Lifetime = 0.7f, Shape = EmitterShape.Sphere };
        var a = Playing(settings, seed: 7);
        var b = Playing(settings, seed: 7);
        Run(a, 2f);
        Run(b, 2f);
        Assert.True(a.Positions.SequenceEqual(b.Positions));
    }

    /// <summary>
    /// The name must equal the ParamName of the exception. NaN has its own row because it compares
    /// false with everything, so a plain test for less than zero would let it through.
    /// </summary>
    public static TheoryData<string, ParticleSettings> BadSettings => new()
    {
        { "Duration", new() { Duration = 0f } },
        { "Lifetime", new() { Lifetime = -1f } },
        { "ConeAngle", new() { ConeAngle = 181f } },
        { "RateOverTime", new() { RateOverTime = float.NaN } },
        { "MaxParticles", new() { MaxParticles = 0 } },
        { "Bursts", new() { Bursts = [new(0f, -3)] } },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void BadSettings_AreRejectedByName(string field, ParticleSettings settings)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new ParticleSystem(settings, () => 0.5f));
        Assert.Equal(field, e.ParamName);
        // The settings here are valid, so the exception has to come from the negative time step.
        Assert.Throws<ArgumentOutOfRangeException>(() => Playing(new ParticleSettings()).Update(-1f, Vector3.Zero, Quaternion.Identity));
    }
}
