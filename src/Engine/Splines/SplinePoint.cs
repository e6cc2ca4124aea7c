using System.Numerics;

namespace Pathfire.Engine.Splines;

/// <summary>A control point the curve passes through: a position and a normal in the spline's space (world space for the game's path).</summary>
public readonly record struct SplinePoint(Vector3 Position, Vector3 Normal);
