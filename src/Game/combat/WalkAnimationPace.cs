using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Navigation;

namespace Pathfire.Game;

/// <summary>
/// Plays the walk cycle of the <see cref="Animator"/> on its object at the pace of the <see cref="NavAgent"/> there:
/// at its own pace when the agent moves at <see cref="strideSpeed"/> over the ground, frozen while it stands. The
/// cycle's pose is only for the eye (no collider or muzzle rides on the swinging parts), so it is not set while the
/// walker is out of the main camera's view: the clip plays on, and the pose of the moment is set as it comes into view.
/// </summary>
public sealed class WalkAnimationPace : Component
{
    /// <summary>A sphere round the walker's position, lifted by <see cref="ReachUp"/>, that holds every pose of its model, in metres.</summary>
    const float Reach = 2.5f, ReachUp = 1f;

    /// <summary>The ground speed, in metres per second, at which the walk clip plays at its own pace; &gt; 0.</summary>
    [SceneField] float strideSpeed = 3.5f;

    Animator animator = null!;
    NavAgent agent = null!;
    Camera? view;

    protected override void OnCreate()
    {
        if (!(strideSpeed > 0f)) throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs a strideSpeed above 0 m/s, not {strideSpeed}");
        animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs an Animator on its object");
        agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"the walk pace on '{Object.Name}' needs a NavAgent on its object");
    }

    protected override void OnStart() => view = Host.MainCamera;

    protected override void OnDisable() => animator.HoldsPose = false;

    protected override void OnFrame()
    {
        var velocity = agent.Velocity;
        animator.Speed = new Vector2(velocity.X, velocity.Z).Length() / strideSpeed;
    }

    // After the frame's hooks have moved the camera, just before the picture is made from it.
    protected override void OnAfterFrame() => animator.HoldsPose = !MayBeSeen();

    bool MayBeSeen()
    {
        if (view is not { IsActiveAndEnabled: true }) return true;
        float shake = Host.ViewShake.AmplitudeAt(Clock.RealTimeExact);
        return ViewNow(view).IsSphereInView(Placement.Position + new Vector3(0f, ReachUp, 0f), Reach + shake);
    }

    // Every walker asks in the same after-frame walk, where nothing moves the camera: its view is made once a frame.
    [ThreadStatic] static (Camera? Camera, long Frame, int Version) madeFor;
    [ThreadStatic] static CameraProjection made;

    CameraProjection ViewNow(Camera camera)
    {
        var key = (camera, Clock.FrameCount, camera.Placement.Version);
        if (madeFor != key) (madeFor, made) = (key, camera.Projection);
        return made;
    }
}
