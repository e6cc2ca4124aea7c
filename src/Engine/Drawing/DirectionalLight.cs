using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Drawing;

/// <summary>A light from infinitely far away: <paramref name="Direction"/> is where its rays travel (world space, need not be unit length).</summary>
public readonly record struct DirectionalLight(Vector3 Direction, Rgba Color, float Intensity = 1f);
