using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>
/// Holds the pose of the <see cref="Animator"/> on its object while the object is out of the main camera's view: the
/// clips play on, and the pose of the moment is set as it comes into view. Only for an animator whose poses are for
/// the eye alone (no collider, muzzle or ragdoll part rides on what it moves). It decides after the frame's hooks
/// have moved the camera, just before the picture is made from it.
/// </summary>
public sealed class PoseOnlyInView : Component
{
    /// <summary>The radius of a sphere round the object that holds every pose of its model, in metres; &gt; 0.</summary>
    [SceneField] float reach = 2.5f;

    /// <summary>How far above the object's position that sphere's centre is, in metres.</summary>
    [SceneField] float reachUp = 1f;

    Animator animator = null!;
    Camera? view;
    ViewShake shake = null!;

    protected override void OnCreate()
    {
        if (!(reach > 0f)) throw new InvalidOperationException($"the pose in view on '{Object.Name}' needs a reach above 0 m, not {reach}");
        animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"the pose in view on '{Object.Name}' needs an Animator on its object");
    }

    protected override void OnStart() => (view, shake) = (Host.MainCamera, Host.ViewShake);

    protected override void OnDisable() => animator.HoldsPose = false;

    protected override void OnAfterFrame() => animator.HoldsPose = !MayBeSeen();

    bool MayBeSeen()
    {
        if (view is not { IsActiveAndEnabled: true }) return true;
        return view.IsSphereInView(Placement.Position + new Vector3(0f, reachUp, 0f), reach + shake.AmplitudeAt(Clock.RealTimeExact));
    }
}
