using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing.Particles;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// Particles emitted from its object's placement: bursts and a rate over time, lifetime, speed and spread, size
/// and colour over life, gravity, additive glow. With <see cref="ParticleSettings.PlayOnActivation"/> it starts
/// each time its object is switched on.
/// </summary>
public sealed class ParticleEffect : Component
{
    [SceneField] ParticleSettings settings = new();

    ParticleSystem system = null!;

    public bool IsPlaying => system.IsPlaying;
    internal ParticleSystem System => system;

    public void Play() => system.Play();
    public void Stop() => system.Stop();

    protected internal override void OnCreate()
    {
        try
        {
            settings.Validate();
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"the particle effect on '{Object.PathInScene}': {e.Message}", e);
        }
        system = new ParticleSystem(settings, Host.Random.NextFloat);
    }

    protected internal override void OnEnable()
    {
        system.Clear();
        if (settings.PlayOnActivation) system.Play();
        Host.Drawables.Add(this);
    }

    protected internal override void OnDisable()
    {
        system.Stop();
        Host.Drawables.Remove(this);
    }

    protected internal override void OnFrame()
    {
        // A pooled effect waits switched on long after its last particle: with nothing to age or emit, an update changes nothing.
        if (system.IsAlive) system.Update(Clock.DeltaTime, Placement.Position, Placement.Rotation);
    }
}
