/*
 * Feeds a Trail the object's position after each frame and keeps itself in the host's drawables
 * while enabled. The public fields reach the trail only when ApplyFileValues copies them, whereas
 * setting Material recolours it at once.
 */
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>A fading ribbon behind a moving object, in its material's colour. Switching the object off and on starts a fresh trail.</summary>
public sealed class TrailRenderer : Component
{
    public float time = 0.25f;
    public float startWidth = 0.15f;
    public float endWidth;
    public float minVertexDistance = 0.1f;
    [SceneField] Material material = new(MaterialShader.Additive, Rgba.White);

    readonly Trail trail = new();

    public Material Material
    {
        get => material;
        set
        {
            material = value;
            ApplyColours();
        }
    }

    internal Trail Trail => trail;

    internal override void ApplyFileValues()
    {
        trail.Lifetime = time;
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
        trail.MinVertexDistance = minVertexDistance;
        ApplyColours();
    }

    void ApplyColours()
    {
        trail.StartColor = material.Color;
        // The same colour at zero alpha, so the tail fades without shifting hue.
        trail.EndColor = material.Color.WithAlpha(0f);
    }

    protected internal override void OnEnable()
    {
        // Points kept from before a switch-off could otherwise be joined to the new position by a
        // streak.
        trail.Clear();
        Host.Drawables.Add(this);
    }

    protected internal override void OnDisable() => Host.Drawables.Remove(this);

    /// <summary>
    /// This hook follows physics, frame hooks and sequences, so the sampled position includes their
    /// moves.
    /// </summary>
    protected internal override void OnAfterFrame() => trail.Update(Placement.Position, Clock.Time);
}
