namespace Pathfire.Engine.Drawing;

/// <summary>The enabled drawing components of the running scenes, kept by the host so that the frame can be drawn without searching.</summary>
public sealed class Drawables
{
    readonly List<Camera> cameras = [];

    public IReadOnlyList<Camera> Cameras => cameras;


    internal void Add(Camera camera) => cameras.Add(camera);
    internal void Remove(Camera camera) => cameras.Remove(camera);
}
