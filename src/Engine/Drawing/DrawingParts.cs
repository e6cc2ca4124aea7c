using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Drawing;

/// <summary>What drawing keeps with a host: the registry of enabled drawing components, the view shake, the main camera.</summary>
public static class DrawingParts
{
    extension(SceneHost host)
    {
        /// <summary>The enabled cameras, lights, renderers, trails, particles and shadow casters, as the frame drawer reads them.</summary>
        public Drawables Drawables => host.Parts.Get<Drawables>();

        public ViewShake ViewShake => host.Parts.Get<ViewShake>();

        /// <summary>
        /// The camera component of the first active object tagged "MainCamera", or null. It is found by searching,
        /// so that it is available from any creation hook; components look it up once and keep it.
        /// </summary>
        public Camera? MainCamera
        {
            get
            {
                for (int s = 0; s < host.LoadedSceneCount; s++)
                {
                    var objects = host.LoadedScene(s).Objects;
                    for (int i = 0; i < objects.Count; i++)
                        if (objects[i].ActiveInHierarchy && objects[i].Tag == Camera.MainCameraTag && objects[i].GetComponent<Camera>() is { Enabled: true } camera)
                            return camera;
                }
                return null;
            }
        }
    }
}
