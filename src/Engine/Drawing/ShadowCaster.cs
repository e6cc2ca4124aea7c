using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>A soft dark disc of <see cref="radius"/> metres on the ground under its object (the hero, enemies, barrels).</summary>
public sealed class ShadowCaster : Component
{
    public float radius = 0.6f;

    /// <summary>The ground layers the disc lies on, found by a ray straight down.</summary>
    [RequiredField] public LayerMask ground = LayerMask.Nothing;

    internal ShadowRay lastRay;

    protected internal override void OnEnable() => Host.Drawables.Add(this);
    protected internal override void OnDisable() => Host.Drawables.Remove(this);
}
