namespace Pathfire.Engine.Splines;

/// <summary>How a percent along a spline maps onto the curve.</summary>
public enum SplineSampleMode
{
    /// <summary>Percent is proportional to travelled distance: equal steps of percent are equal lengths of curve.</summary>
    Uniform = 0,

    /// <summary>Percent is proportional to the curve parameter: each segment between two control points takes an equal share, whatever its length.</summary>
    Parameter = 1,
}
