/*
 * Appends coloured world-space segments to a buffer that the caller owns and empties, keeping
 * nothing between calls, so the lines follow the scene's state at that moment. Navigation is added
 * first and physics after it, and a scene lacking either just yields fewer lines. FrameDrawer
 * calls it for the active scene, only with ShowDebugView on and a main camera present.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Navigation;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>What the debug view draws over the scene: the navigation mesh, every agent's path, and the colliders' bounds.</summary>
static class DebugView
{
    static readonly Rgba MeshColor = new(0.2f, 0.9f, 1f, 0.6f);
    static readonly Rgba PathColor = new(1f, 0.9f, 0.1f);
    static readonly Rgba ColliderColor = new(1f, 0.3f, 0.8f);
    /// <summary>
    /// Raises mesh edges and path corners off the surface they would otherwise lie in; collider
    /// boxes stay unlifted.
    /// </summary>
    const float Lift = 0.05f;

    public static void AppendTo(DrawBuffer<DebugLine> lines, Scene scene)
    {
        if (scene.Navigation is { } navigation)
        {
            var mesh = navigation.Mesh;
            var vertices = mesh.Vertices;
            var triangles = mesh.Triangles;
            var lift = new Vector3(0f, Lift, 0f);
            // An incomplete last group of indices is skipped. The remainder closes each triangle:
            // e = 2 joins corner 2 to corner 0.
            for (int t = 0; t + 2 < triangles.Length; t += 3)
                for (int e = 0; e < 3; e++)
                    lines.Add(new DebugLine(vertices[triangles[t + e]] + lift, vertices[triangles[t + (e + 1) % 3]] + lift, MeshColor));
            foreach (var agent in navigation.Agents)
            {
                // The first segment starts at the agent's own unlifted position; without corners
                // nothing is added.
                var from = agent.Placement.Position;
                foreach (var corner in agent.PathCorners)
                {
                    lines.Add(new DebugLine(from, corner + lift, PathColor));
                    from = corner + lift;
                }
            }
        }
        if (!scene.HasPhysics) return;
        foreach (var body in scene.Physics.World.Bodies)
        {
            if (!body.Enabled) continue;
            foreach (var shape in body.Shapes) AddBox(lines, shape.WorldBounds.Min, shape.WorldBounds.Max);
        }
    }

    static void AddBox(DrawBuffer<DebugLine> lines, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the X side and bit 1 the Z side, so i = 2 gives min.X, max.Z.
            float x0 = (i & 1) == 0 ? min.X : max.X, z0 = (i & 2) == 0 ? min.Z : max.Z;
            lines.Add(new DebugLine(new Vector3(x0, min.Y, z0), new Vector3(x0, max.Y, z0), ColliderColor));
        }
        // A loop of four edges at the bottom, then the top, completes the box's twelve lines.
        for (int y = 0; y < 2; y++)
        {
            float h = y == 0 ? min.Y : max.Y;
            lines.Add(new DebugLine(new Vector3(min.X, h, min.Z), new Vector3(max.X, h, min.Z), ColliderColor));
            lines.Add(new DebugLine(new Vector3(max.X, h, min.Z), new Vector3(max.X, h, max.Z), ColliderColor));
            lines.Add(new DebugLine(new Vector3(max.X, h, max.Z), new Vector3(min.X, h, max.Z), ColliderColor));
            lines.Add(new DebugLine(new Vector3(min.X, h, max.Z), new Vector3(min.X, h, min.Z), ColliderColor));
        }
    }
}
