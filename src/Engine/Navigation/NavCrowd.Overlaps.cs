using System.Numerics;
using static Pathfire.Engine.Navigation.NavTriangleMath;

namespace Pathfire.Engine.Navigation;

sealed partial class NavCrowd
{
    /// <summary>Pairs of enabled agents closer than their radii's sum are pushed apart, half the overlap each, along the mesh.</summary>
    void PushApartOverlaps()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Enabled) continue;
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.Enabled) continue;
                var apart = XZ(b.Position) - XZ(a.Position);
                float contact = a.Radius + b.Radius;
                float d2 = apart.LengthSquared();
                if (d2 >= contact * contact) continue;
                float d = MathF.Sqrt(d2);
                // Agents on the very same spot part along a direction fixed by their order.
                var direction = d > 1e-6f ? apart / d : new Vector2(MathF.Cos(i + j), MathF.Sin(i + j));
                var half = direction * ((contact - d) * 0.5f);
                a.MoveTo(Mesh.MoveAlongSurface(ref a.Triangle, a.Position, -half));
                b.MoveTo(Mesh.MoveAlongSurface(ref b.Triangle, b.Position, half));
            }
        }
    }
}
