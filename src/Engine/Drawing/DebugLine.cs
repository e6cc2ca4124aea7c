using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>A line segment in world space drawn by the debug view.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Color);
