using System.Numerics;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Where a scene object stands: its local position, rotation and scale relative to its parent, and the world
/// placement derived from them (cached, recomputed after a change). Left-handed world, metres, degrees.
/// </summary>
public sealed class Placement
{
    readonly List<Placement> children = [];
    Placement? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool worldDirty = true;
    // A part under a moving parent keeps its own local matrix; the world rotation is made only when asked for.
    bool localDirty = true;
    bool rotationDirty = true;
    // Dirty, and the version not read since it last went up; then the same holds for every placement below.
    bool unseen;
    int version;
    Matrix4x4 local;
    // The most the local offset (as the sum of its components' sizes) and scale (as its largest component) have been
    // since the top-level placement's reach version last changed: bounds on how far the parts below reach, true while they only turn.
    float offsetReach;
    float scaleReach = 1f;
    int reachVersion;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    internal Placement(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Placement? Parent => parent;
    public int ChildCount => children.Count;
    public Placement GetChild(int index) => children[index];

    /// <summary>At least the sum of the local position's components' sizes, for as long as the top-level placement's <see cref="ReachVersion"/> stays.</summary>
    internal float OffsetReach => offsetReach;

    /// <summary>At least the largest of the local scale's components' sizes, for as long as the top-level placement's <see cref="ReachVersion"/> stays.</summary>
    internal float ScaleReach => scaleReach;

    /// <summary>
    /// On a top-level placement: changes whenever a placement below it passes its <see cref="OffsetReach"/> or <see cref="ScaleReach"/>, its own
    /// scale passes its own, or a placement joins or leaves its tree; so a bound of how far its parts reach, made from those, holds while it stays.
    /// Its own position and any turn leave it.
    /// </summary>
    internal int ReachVersion => reachVersion;

    /// <summary>Differs from the value last read whenever this placement or a parent's has changed since; lets caches know when to refresh.</summary>
    public int Version
    {
        get
        {
            if (unseen) MarkSeen();
            return version;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            localDirty = true;
            float reach = SumOfSizes(value);
            // NaN passes too, and keeps passing: its top's bound never holds again.
            if (parent != null && !(reach <= offsetReach))
            {
                offsetReach = reach;
                Top.reachVersion++;
            }
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localDirty = true; Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            localDirty = true;
            ScaleChanged();
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (rotationDirty)
            {
                worldRotation = parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the local scales up the chain (exact only without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis towards <paramref name="point"/>, the up axis as near to <paramref name="up"/> as possible.</summary>
    public void LookAt(Vector3 point, Vector3 up) => Rotation = Rotations.LookRotation(point - Position, up);

    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    /// <summary>Turns about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>
    /// Makes this placement a child of <paramref name="newParent"/> (null: the scene root), appended after its
    /// other children. With <paramref name="keepWorld"/> the world placement stays; otherwise the local one does.
    /// </summary>
    public void SetParent(Placement? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{newParent!.Object.Name}'");
        if (newParent != null && newParent.Object.Scene != Object.Scene && !newParent.Object.IsPersistent)
            Object.MoveToScene(newParent.Object.Scene);

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPosition = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        parent?.children.Remove(this);
        Top.reachVersion++;
        parent = newParent;
        newParent?.children.Add(this);
        JoinedTree();
        if (keepWorld)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            localDirty = true;
            ScaleChanged();
            Invalidate();
            Rotation = worldRot;
            Position = worldPosition;
        }
        else
        {
            Invalidate();
        }
        Object.ParentChanged();
    }

    Placement Top
    {
        get
        {
            var p = this;
            while (p.parent != null) p = p.parent;
            return p;
        }
    }

    void ScaleChanged()
    {
        float largest = MathF.Max(MathF.Abs(localScale.X), MathF.Max(MathF.Abs(localScale.Y), MathF.Abs(localScale.Z)));
        if (largest <= scaleReach) return;
        scaleReach = largest;
        Top.reachVersion++;
    }

    // Afresh from where it is now: whatever was made from its old marks was made under its old top, whose version has changed.
    void JoinedTree()
    {
        offsetReach = SumOfSizes(localPosition);
        scaleReach = MathF.Max(MathF.Abs(localScale.X), MathF.Max(MathF.Abs(localScale.Y), MathF.Abs(localScale.Z)));
    }

    /// <summary>
    /// Scale · rotation · translation, the bits of the two products without doing them: each entry of those products is
    /// one term plus zeros, at least one of them +0, so it is that term plus 0 (which only turns -0 into +0). With a
    /// scale, position or turn that is not finite the zeros become NaN, so those take the products.
    /// </summary>
    static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        if (!float.IsFinite(scale.X * scale.Y * scale.Z + position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W))
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X + 0f, r.M12 * scale.X + 0f, r.M13 * scale.X + 0f, 0f,
            r.M21 * scale.Y + 0f, r.M22 * scale.Y + 0f, r.M23 * scale.Y + 0f, 0f,
            r.M31 * scale.Z + 0f, r.M32 * scale.Z + 0f, r.M33 * scale.Z + 0f, 0f,
            position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
    }

    static float SumOfSizes(Vector3 v) => MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z);

    static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        Top.reachVersion++;
        parent = null;
        JoinedTree();
        Invalidate();
    }

    // A change below a placement whose version nobody has read since it went up cannot be told from the change that
    // raised it, so that subtree is not walked again: moving an enemy does not touch its switched-off ragdoll twice. The
    // test is inlined, as most placements a pose sets are already marked by a parent set before them.
    void Invalidate()
    {
        if (!unseen) InvalidateNow();
    }

    void InvalidateNow()
    {
        version++;
        worldDirty = true;
        unseen = true;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    void MarkSeen()
    {
        for (var p = this; p is { unseen: true }; p = p.parent) p.unseen = false;
    }

    // Split so that the test, which is all most reads need, is inlined where a position or matrix is read.
    void Refresh()
    {
        if (worldDirty) RefreshWorld();
    }

    void RefreshWorld()
    {
        if (localDirty)
        {
            local = LocalMatrix(localScale, localRotation, localPosition);
            localDirty = false;
        }
        localToWorld = parent == null ? local : local * parent.LocalToWorld;
        rotationDirty = true;
        worldDirty = false;
        unseen = false;
    }
}
