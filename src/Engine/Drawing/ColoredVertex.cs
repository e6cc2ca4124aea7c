using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>A world-space vertex with its own colour; three in a row make one unlit, alpha-blended triangle.</summary>
public readonly record struct ColoredVertex(Vector3 Position, Rgba Color);
