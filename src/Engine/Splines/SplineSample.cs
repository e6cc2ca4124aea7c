using System.Numerics;

namespace Pathfire.Engine.Splines;

/// <summary>A point of a spline as evaluated.</summary>
/// <param name="Position">Point on the curve.</param>
/// <param name="Tangent">Unit direction of travel at the point.</param>
/// <param name="Normal">The control normals blended along the curve, made perpendicular to the tangent and unit; zero where they are zero or along the tangent.</param>
/// <param name="Percent">Where the point lies along the spline, in [0, 1].</param>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, Vector3 Normal, double Percent);
