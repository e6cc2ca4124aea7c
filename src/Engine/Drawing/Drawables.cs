using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>The enabled drawing components of the running scenes, kept by the host so that a frame is drawn without searching.</summary>
public sealed class Drawables
{
    readonly OrderedRegistry<Camera> cameras = new();
    readonly OrderedRegistry<MeshRenderer> renderers = new();
    readonly OrderedRegistry<LineRenderer> lines = new();
    readonly OrderedRegistry<TrailRenderer> trails = new();
    readonly OrderedRegistry<ParticleEffect> particles = new();
    readonly OrderedRegistry<ShadowCaster> shadows = new();
    readonly OrderedRegistry<Light> lights = new();

    public IReadOnlyList<Camera> Cameras => cameras.Items;

    /// <summary>Set when a renderer drawn in a merged static mesh is switched off, so the merged meshes are made again.</summary>
    internal bool StaticBatchesStale { get; set; }

    /// <summary>How many times the renderers have been walked for a frame, by any drawer.</summary>
    internal int Walks { get; set; }
    internal List<MeshRenderer> Renderers => renderers.Items;
    internal List<LineRenderer> Lines => lines.Items;
    internal List<TrailRenderer> Trails => trails.Items;
    internal List<ParticleEffect> Particles => particles.Items;
    internal List<ShadowCaster> Shadows => shadows.Items;
    internal List<Light> Lights => lights.Items;

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(TrailRenderer t) => trails.Add(t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);
    internal void Add(ParticleEffect p) => particles.Add(p);
    internal void Remove(ParticleEffect p) => particles.Remove(p);
    internal void Add(ShadowCaster s) => shadows.Add(s);
    internal void Remove(ShadowCaster s) => shadows.Remove(s);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
}
