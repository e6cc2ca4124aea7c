using System.Numerics;

namespace Pathfire.Engine.Physics;

/// <summary>The push of an explosion on a body, by the body's position (its centre of mass).</summary>
public static class Explosion
{
    /// <summary>
    /// The force in newtons that an explosion of strength <paramref name="force"/> at <paramref name="centre"/>
    /// gives a body at <paramref name="position"/>: full strength at the centre, falling linearly to zero at
    /// <paramref name="radius"/> metres, and zero at or beyond it. It points away from a spot
    /// <paramref name="upwardsModifier"/> metres below the centre, so a positive modifier lifts bodies as it pushes
    /// them (straight up for a body exactly at that spot).
    /// </summary>
    public static Vector3 ForceOn(Vector3 position, float force, Vector3 centre, float radius, float upwardsModifier)
    {
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "An explosion's radius is a finite number of metres, 0 or more.");
        if (!float.IsFinite(force) || !float.IsFinite(upwardsModifier))
            throw new ArgumentException("an explosion's force and upward modifier must be finite");
        float distance = Vector3.Distance(position, centre);
        if (distance >= radius) return Vector3.Zero;
        float strength = force * (1f - distance / radius);
        var away = position - (centre - new Vector3(0f, upwardsModifier, 0f));
        float length = away.Length();
        return length > 1e-5f ? away * (strength / length) : Vector3.UnitY * strength;
    }
}
