namespace Pathfire.Game;

/// <summary>Which containment of a small box in a big one <see cref="Utils.BoundsInBoundsCheck"/> tests.</summary>
public enum BoundsTest
{
    /// <summary>The small box's centre is inside the big box.</summary>
    center = 0,

    /// <summary>Both corners (min and max) of the small box are inside the big box.</summary>
    onScreen = 1,

    /// <summary>Neither corner of the small box is inside the big box.</summary>
    offScreen = 2,
}
