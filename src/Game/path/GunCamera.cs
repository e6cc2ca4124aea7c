using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;

namespace Pathfire.Game;

/// <summary>
/// The first-person gun view: keeps its object turned like the main camera, hides the gun until the run
/// begins and then raises it into view, turns the gun toward each shot and plays the gun's hiding animation on a
/// win. The gun holder is the first child of this object.
/// </summary>
public sealed class GunCamera : Component
{
    static GunCamera? _instance;
    static readonly int HideGunTrigger = Animator.StringToHash("HideGun");

    SceneObject gunHolderObject = null!;
    Camera mainCam = null!;
    Quaternion rotationToBullet = Quaternion.Identity;
    Animator? gunAnimator;
    Vector3 restingPosition;

    /// <summary>How far below its place the gun starts when it is raised, in metres of the view.</summary>
    const float RaiseDrop = 0.45f;

    /// <summary>How long the raise takes, in seconds.</summary>
    public const float RaiseSeconds = 0.35f;

    public static GunCamera Instance => _instance ?? throw new InvalidOperationException("no GunCamera has been created: every level scene needs one");

    public SceneObject GunHolder => gunHolderObject;

    protected override void OnCreate()
    {
        _instance = this;
        mainCam = Host.MainCamera ?? throw new InvalidOperationException("the gun view needs a camera tagged \"MainCamera\"");
        if (Placement.ChildCount == 0) throw new InvalidOperationException($"the gun view '{Object.Name}' needs the gun holder as its first child");
        gunHolderObject = Placement.GetChild(0).Object;
        gunAnimator = Object.GetComponentInChildren<Animator>();
        restingPosition = gunHolderObject.Placement.LocalPosition;
    }

    protected override void OnStart() => gunHolderObject.SetActive(false);

    protected override void OnFrame() => Placement.Rotation = mainCam.Placement.Rotation;

    /// <summary>Shows the gun, rising from below into its place over <see cref="RaiseSeconds"/>.</summary>
    public void ShowGunOnScreen()
    {
        gunHolderObject.SetActive(true);
        StartSequence(RaiseGun());
    }

    IEnumerator<Wait> RaiseGun()
    {
        var holder = gunHolderObject.Placement;
        for (float t = 0f; t < RaiseSeconds; t += Clock.DeltaTime)
        {
            float left = 1f - t / RaiseSeconds;
            holder.LocalPosition = restingPosition - Vector3.UnitY * (RaiseDrop * left * left * left);
            yield return Wait.NextFrame;
        }
        holder.LocalPosition = restingPosition;
    }

    public void HideGunFromScreen() => gunAnimator?.SetTrigger(HideGunTrigger);

    /// <summary>Turns the gun holder a step toward <paramref name="direction"/> (world space, not normalised).</summary>
    public void RotateGun(Vector3 direction)
    {
        var forward = Placement.Forward;
        if (Vector3.Dot(direction, forward) < 0.3f) direction = forward;
        rotationToBullet = Rotations.LookRotation(direction, Vector3.UnitY);
        var holder = gunHolderObject.Placement;
        holder.Rotation = Rotations.Slerp(holder.Rotation, rotationToBullet, Clock.DeltaTime * 4f);
    }
}
