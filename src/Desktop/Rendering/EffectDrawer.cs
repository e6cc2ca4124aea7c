/*
 * Draws the blended effects of a 3D pass from spans the caller supplies. Each Draw method returns
 * at once when it has nothing to draw, and otherwise works between Begin and End, which flush
 * rlgl's batch around their state changes. Shadows and particles share one soft disc texture,
 * tinted by vertex colour, while trails are plain coloured triangles. The texture lives from
 * constructor to Dispose, and both need the window's GL context to be open.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Drawing.Particles;
using Raylib_cs;
using static Raylib_cs.Raylib;
using CameraProjection = Pathfire.Engine.Drawing.CameraProjection;

namespace Pathfire.Desktop.Rendering;

/// <summary>
/// The see-through extras of a 3D pass, drawn through rlgl's batch after the opaque meshes, testing depth
/// but not writing it: blob shadows, trails and particle billboards. Culling is off for them (both sides show).
/// </summary>
sealed class EffectDrawer : IDisposable
{
    /// <summary>Shadows sit this far above their ground point, over the ground and any line lying on it.</summary>
    const float ShadowLift = 0.03f;
    /// <summary>
    /// Out of 255, so about two thirds dark at the centre; the disc's own alpha multiplies it down
    /// to nothing at the rim.
    /// </summary>
    const byte ShadowAlpha = 170;

    readonly Texture2D softDisc;

    public EffectDrawer()
    {
        // White all the way out, only the alpha fading: a rim fading to black would darken every blended sprite.
        var image = GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        softDisc = LoadTextureFromImage(image);
        // The texture is a copy on the graphics card, so the image in main memory can go at once.
        UnloadImage(image);
        SetTextureFilter(softDisc, TextureFilter.Bilinear);
    }

    public void DrawShadows(ReadOnlySpan<BlobShadow> shadows)
    {
        if (shadows.IsEmpty) return;
        Begin();
        Rlgl.SetTexture(softDisc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in shadows)
        {
            var c = s.Position + new Vector3(0f, ShadowLift, 0f);
            var x = new Vector3(s.Radius, 0f, 0f);
            var z = new Vector3(0f, 0f, s.Radius);
            Rlgl.Color4ub(0, 0, 0, ShadowAlpha);
            // The quad lies level in the XZ plane, twice the radius on each side, whatever the
            // slope beneath.
            Quad(c - x - z, c - x + z, c + x + z, c + x - z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        End();
    }

    public void DrawTrails(ReadOnlySpan<ColoredVertex> vertices)
    {
        if (vertices.Length < 3) return;
        Begin();
        Rlgl.Begin(DrawMode.Triangles);
        // Leftover vertices that make no whole triangle are dropped: 8 vertices give 8 - 2 = 6,
        // two triangles.
        int usable = vertices.Length - vertices.Length % 3;
        for (int i = 0; i < usable; i++)
        {
            var v = vertices[i];
            var c = v.Color.ToRaylib();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        End();
    }

    public void DrawParticles(ReadOnlySpan<ParticleSystem> systems, in CameraProjection camera)
    {
        if (systems.IsEmpty) return;
        // One pair of axes serves all particles, so the billboards lie parallel to the view plane.
        var right = camera.Right;
        var up = camera.Up;
        Begin();
        foreach (var system in systems)
        {
            if (system.Count == 0) continue;
            // Blending applies when the batch is drawn, not when vertices are added, so the
            // previous system must be flushed before the mode changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(system.Settings.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(softDisc.Id);
            Rlgl.Begin(DrawMode.Quads);
            var positions = system.Positions;
            var sizes = system.Sizes;
            var colors = system.Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                // Sizes are full widths: 0.2 reaches 0.1 each way. Sizes and colours are read by
                // the position's index.
                float half = sizes[i] * 0.5f;
                Vector3 p = positions[i], r = right * half, u = up * half;
                var c = colors[i].ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p - r - u, p - r + u, p + r + u, p + r - u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Flushes the last system while its own blend mode still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        End();
    }

    public void Dispose() => UnloadTexture(softDisc);

    static void Begin()
    {
        // Geometry batched earlier must be drawn while depth writing and culling are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    static void End()
    {
        // The effects have to be drawn before the state returns. Both settings are switched on
        // outright, not restored to what they were.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Corners go round the edge in order. Each vertex takes the texture coordinate and colour set
    /// last, so the coordinate comes first and the caller sets the colour.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
