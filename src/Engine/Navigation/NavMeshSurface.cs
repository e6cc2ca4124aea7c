using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Navigation;

/// <summary>
/// Gives its scene a navigation mesh, built when the scene loads from the top faces of the static box colliders
/// on <see cref="walkableLayers"/>, minus the static colliders on <see cref="obstacleLayers"/> inflated by the
/// agent radius. Colliders with a rigid body (crates, bullets, agents) move and are left out.
/// </summary>
public sealed class NavMeshSurface : Component
{
    [RequiredField] public LayerMask walkableLayers = LayerMask.Nothing;
    public LayerMask obstacleLayers = LayerMask.Nothing;
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    public float stepHeight = 0.3f;

    protected internal override void OnCreate() => Scene.Parts.Set(new SceneNavigation(Build(Scene)));

    /// <summary>The mesh of <paramref name="scene"/> as this surface describes it; a bad level throws an exception naming the scene file.</summary>
    internal NavMesh Build(Scene scene)
    {
        var (surfaces, obstacles, settings) = Input(scene);
        try
        {
            return NavMeshCache.Get(surfaces, obstacles, settings);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"{scene.Path}: the navigation mesh cannot be built: {e.Message}", e);
        }
    }

    /// <summary>Starts building the mesh that <paramref name="scene"/> will need on another thread, for a check that loads the scene next.</summary>
    internal void BuildSoon(Scene scene)
    {
        try
        {
            var (surfaces, obstacles, settings) = Input(scene);
            NavMeshCache.BuildSoon(surfaces, obstacles, settings);
        }
        catch (ArgumentException)
        {
            // A face no plane passes through: the load meets it again and reports it.
        }
    }

    (List<NavWalkSurface>, List<NavObstacle>, NavBuildSettings) Input(Scene scene)
    {
        var surfaces = new List<NavWalkSurface>();
        var obstacles = new List<NavObstacle>();
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<RigidBody>() != null) continue;
            foreach (var component in obj.Components)
            {
                if (component is not Collider { Enabled: true } collider) continue;
                if (walkableLayers.Contains(obj.Layer) && collider is BoxCollider box) surfaces.Add(TopFace(box));
                else if (obstacleLayers.Contains(obj.Layer)) obstacles.Add(Footprint(collider));
            }
        }
        return (surfaces, obstacles, new NavBuildSettings { AgentRadius = agentRadius, AgentHeight = agentHeight, StepHeight = stepHeight });
    }

    static NavWalkSurface TopFace(BoxCollider box)
    {
        var m = box.Placement.LocalToWorld;
        var half = box.size * 0.5f;
        Span<Vector3> top = stackalloc Vector3[4];
        top[0] = Vector3.Transform(box.center + new Vector3(-half.X, half.Y, -half.Z), m);
        top[1] = Vector3.Transform(box.center + new Vector3(-half.X, half.Y, half.Z), m);
        top[2] = Vector3.Transform(box.center + new Vector3(half.X, half.Y, half.Z), m);
        top[3] = Vector3.Transform(box.center + new Vector3(half.X, half.Y, -half.Z), m);
        var footprint = new List<Vector2>(4);
        foreach (var corner in top) footprint.Add(new Vector2(corner.X, corner.Z));
        return new NavWalkSurface(footprint, NavHeightPlane.Through(top[0], top[1], top[2]));
    }

    /// <summary>The collider's world bounds seen from above: exact for upright boxes, an octagon round anything else.</summary>
    static NavObstacle Footprint(Collider collider)
    {
        var bounds = collider.WorldBounds;
        var footprint = new List<Vector2>(8);
        if (collider is BoxCollider box)
        {
            var m = box.Placement.LocalToWorld;
            var half = box.size * 0.5f;
            foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                var p = Vector3.Transform(box.center + new Vector3(x * half.X, 0f, z * half.Z), m);
                footprint.Add(new Vector2(p.X, p.Z));
            }
        }
        else
        {
            var c = new Vector2(bounds.Center.X, bounds.Center.Z);
            float r = MathF.Max(bounds.Extents.X, bounds.Extents.Z) / MathF.Cos(MathF.PI / 8f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                footprint.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return new NavObstacle(footprint, bounds.Min.Y, bounds.Max.Y);
    }
}
