using Pathfire.Engine.Animation;
using Pathfire.Engine.Navigation;

namespace Pathfire.Game;

/// <summary>
/// Plays the walk cycle of the <see cref="Animator"/> on its object at the pace of the <see cref="NavAgent"/> there:
/// at its own pace when the agent moves at <see cref="strideSpeed"/> over the ground, frozen while it stands.
/// </summary>
public sealed class WalkAnimationPace : Component
{
    /// <summary>The ground speed, in metres per second, at which the walk clip plays at its own pace; &gt; 0.</summary>
    [SceneField] float strideSpeed = 3.5f;

    Animator animator = null!;
    NavAgent agent = null!;

    protected override void OnCreate()
    {
        if (!(strideSpeed > 0f)) throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs a strideSpeed above 0 m/s, not {strideSpeed}");
        animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs an Animator on its object");
        agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs a NavAgent on its object");
    }

    protected override void OnFrame()
    {
        var velocity = agent.Velocity;
        animator.Speed = new Vector2(velocity.X, velocity.Z).Length() / strideSpeed;
    }
}
