using System.Numerics;

namespace Pathfire.Engine.Scenes;

/// <summary>Two colliders started touching. Delivered after the physics step to the components of both objects.</summary>
public readonly struct Contact
{
    public Contact(SceneObject other, Vector3 point, Vector3 normal)
    {
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public SceneObject Other { get; }

    /// <summary>The first contact point, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at the contact, pointing from this object towards the other.</summary>
    public Vector3 Normal { get; }
}
