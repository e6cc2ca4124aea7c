using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Physics;

/// <summary>What physics keeps with a host (the layers of physics.json) and with each scene (its physics world).</summary>
public static class PhysicsParts
{
    extension(Scene scene)
    {
        /// <summary>The scene's physics: its bodies, its ray casts and overlaps. Made when first asked for.</summary>
        public ScenePhysics Physics => scene.Parts.Find<ScenePhysics>() ?? scene.Parts.Set(new ScenePhysics(scene.Host.Layers()));

        internal bool HasPhysics => scene.Parts.Find<ScenePhysics>() != null;
    }

    extension(SceneHost host)
    {
        /// <summary>Which layers collide, read once from the content folder's physics.json.</summary>
        internal LayerMatrix Layers() =>
            host.Parts.Find<LayerMatrix>() ?? host.Parts.Set(LayerMatrix.Parse(host.Content.ReadText(LayerMatrix.FileName), LayerMatrix.FileName));

        // A broken or missing physics.json is reported on its own; each layer a file names meets the same problem.
        internal LayerNames LayerNamesForContent()
        {
            try { return host.Layers().Names(); }
            catch (ContentException e) { return LayerNames.Unknown(e); }
            catch (FormatException e) { return LayerNames.Unknown(e.Message.Split(": ", 3) is [var file, var path, var problem] ? new ContentException(file, path, problem) : new ContentException(LayerMatrix.FileName, "$", e.Message)); }
        }
    }
}
