using System.Numerics;
using Pathfire.Engine.Spatial;
using static Pathfire.Engine.Navigation.NavTriangleMath;

namespace Pathfire.Engine.Navigation;

sealed partial class NavCrowd
{
    // An agent this close to its stopping point that touches an arrived agent nearer the same destination stops too:
    // a queue, not a pile-up.
    const float QueueSlack = 2.5f;

    // Agents count as touching within this gap.
    const float ContactGap = 0.05f;

    // Moving agents start to give way to others at this multiple of their radii's sum.
    const float SeparationReach = 1.5f;

    const float SeparationWeight = 0.6f;

    /// <summary>Pulls every path from the agent's position: corners, remaining distance and arrival.</summary>
    void MeasureWaysAhead()
    {
        foreach (var a in agents)
        {
            a.ArrivedNow = false;
            if (!a.Enabled) continue;
            if (!a.HasDestination || a.Corridor.Count == 0)
            {
                a.Corners.Clear();
                a.RemainingDistance = 0f;
                continue;
            }
            var end = a.Corridor[^1] == a.TargetTriangle ? a.Destination : a.PlannedEnd;
            a.RemainingDistance = Mesh.Pull(a.Corridor, a.Position, end, a.Corners);
        }
        // Arrival reads the others' arrival of the last update, so that the order of the agents does not matter.
        foreach (var a in agents)
            if (a.Enabled && a.Corners.Count > 0)
                a.ArrivedNow = a.RemainingDistance - a.StoppingDistance <= 1e-3f || (a.RemainingDistance - a.StoppingDistance < QueueSlack && TouchesArrivedAhead(a));
        foreach (var a in agents) a.Arrived = a.ArrivedNow;
    }

    bool TouchesArrivedAhead(NavCrowdAgent a)
    {
        foreach (var b in agents)
        {
            if (b == a || !b.Enabled || !b.Arrived || b.RemainingDistance >= a.RemainingDistance) continue;
            if (Vector3.DistanceSquared(a.Destination, b.Destination) > ReplanDrift * ReplanDrift) continue;
            float touch = a.Radius + b.Radius + ContactGap;
            if (Vector2.DistanceSquared(XZ(a.Position), XZ(b.Position)) <= touch * touch) return true;
        }
        return false;
    }

    void Steer(float dt)
    {
        foreach (var a in agents)
        {
            if (!a.Enabled) continue;
            var from = a.Position;
            var here = XZ(from);
            bool hasWay = a.Corners.Count > 0;
            var wayAhead = hasWay ? XZ(a.Corners[0]) - here : Vector2.Zero;
            bool hasDirection = wayAhead.LengthSquared() > 1e-8f;
            var direction = hasDirection ? Vector2.Normalize(wayAhead) : Vector2.Zero;
            float toGo = a.RemainingDistance - a.StoppingDistance;

            var desired = Vector2.Zero;
            if (hasDirection && !a.IsStopped && !a.Arrived)
            {
                float speed = MathF.Min(a.Speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(toGo, 0f)));
                speed *= 0.25f + 0.75f * MathF.Max(0f, Vector2.Dot(a.FacingXZ, direction));
                desired = direction * speed + Separation(a) * (a.Speed * SeparationWeight);
            }
            var change = desired - a.VelocityXZ;
            float maxChange = a.Acceleration * dt;
            if (change.LengthSquared() > maxChange * maxChange) change *= maxChange / change.Length();
            var step = (a.VelocityXZ + change) * dt;
            // Braking lags a frame: never step past the stopping point.
            if (hasWay)
            {
                float limit = MathF.Max(toGo, 0f);
                if (step.LengthSquared() > limit * limit) step *= limit / step.Length();
            }

            var to = step == Vector2.Zero ? from : Mesh.MoveAlongSurface(ref a.Triangle, from, step);
            a.MoveTo(to);
            a.Velocity = (to - from) / dt;
            a.VelocityXZ = XZ(a.Velocity);
            if (hasDirection && !a.IsStopped) a.FacingXZ = TurnTowards(a.FacingXZ, direction, a.AngularSpeed * Rotations.DegToRad * dt);
        }
    }

    /// <summary>A push away from nearby agents, stronger the closer they are; about unit length when touching one.</summary>
    Vector2 Separation(NavCrowdAgent a)
    {
        var push = Vector2.Zero;
        var here = XZ(a.Position);
        foreach (var b in agents)
        {
            if (b == a || !b.Enabled) continue;
            var away = here - XZ(b.Position);
            float reach = (a.Radius + b.Radius) * SeparationReach;
            float d2 = away.LengthSquared();
            if (d2 >= reach * reach || d2 < 1e-12f) continue;
            float d = MathF.Sqrt(d2);
            push += away / d * ((reach - d) / (reach - a.Radius - b.Radius));
        }
        return push;
    }

    static Vector2 TurnTowards(Vector2 facing, Vector2 target, float maxRadians)
    {
        float angle = MathF.Atan2(Cross(facing, target), Vector2.Dot(facing, target));
        if (MathF.Abs(angle) <= maxRadians) return target;
        float turn = MathF.CopySign(maxRadians, angle);
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        return Vector2.Normalize(new Vector2(facing.X * cos - facing.Y * sin, facing.X * sin + facing.Y * cos));
    }
}
