using System.Numerics;

namespace Pathfire.Engine.Drawing;

/// <summary>A soft dark disc lying on the ground under an object: <paramref name="Position"/> is on the ground surface, <paramref name="Radius"/> in world units.</summary>
public readonly record struct BlobShadow(Vector3 Position, float Radius);
