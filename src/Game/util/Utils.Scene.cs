using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

public static partial class Utils
{
    static Bounds _camBounds;

    /// <summary>
    /// The union of the world boxes of <paramref name="go"/>'s mesh renderer and collider (switched on or not) and of
    /// every object under it, by <see cref="BoundsUnion"/>, so a part without either adds nothing; the zero box at the
    /// origin when none has one.
    /// </summary>
    public static Bounds CombineBoundsOfChildren(SceneObject go)
    {
        Bounds bounds = default;
        if (go.GetComponent<MeshRenderer>() is { } renderer) bounds = BoundsUnion(bounds, renderer.WorldBounds);
        if (go.GetComponent<Collider>() is { } collider) bounds = BoundsUnion(bounds, collider.WorldBounds);
        for (int i = 0; i < go.ChildCount; i++) bounds = BoundsUnion(bounds, CombineBoundsOfChildren(go.GetChild(i)));
        return bounds;
    }

    /// <summary>
    /// The world box around what the camera last given to <see cref="SetCameraBounds(Camera)"/> sees. It is not
    /// refreshed when the camera moves or the window changes size.
    /// </summary>
    /// <exception cref="InvalidOperationException">No camera box has been set yet.</exception>
    public static Bounds camBounds => _camBounds.IsZeroSize
        ? throw new InvalidOperationException("the camera box is not set: call Utils.SetCameraBounds with the host or a camera first")
        : _camBounds;

    /// <summary>
    /// Sets <see cref="camBounds"/> to the world box around <paramref name="cam"/>'s view: the four corners of the
    /// window (top-left pixel (0, 0) to the bottom-right (width, height)) at the near clip depth and at the far one.
    /// </summary>
    public static void SetCameraBounds(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var view = cam.Projection;
        var box = new Bounds(view.ScreenToWorldPoint(new Vector3(0f, 0f, view.Near)), Vector3.Zero);
        for (int corner = 0; corner < 8; corner++)
        {
            float x = (corner & 1) == 0 ? 0f : view.ViewportWidth;
            float y = (corner & 2) == 0 ? 0f : view.ViewportHeight;
            float depth = (corner & 4) == 0 ? view.Near : view.Far;
            box.Encapsulate(view.ScreenToWorldPoint(new Vector3(x, y, depth)));
        }
        _camBounds = box;
    }

    /// <summary>As <see cref="SetCameraBounds(Camera)"/> with the host's main camera.</summary>
    /// <exception cref="InvalidOperationException">The host has no main camera.</exception>
    public static void SetCameraBounds(GameHost host) =>
        SetCameraBounds(host.MainCamera ?? throw new InvalidOperationException("there is no main camera (an enabled camera on an active object tagged \"MainCamera\") to take the camera box from"));

    /// <summary><see cref="BoundsInBoundsCheck"/> of <paramref name="bnd"/> against <see cref="camBounds"/>.</summary>
    public static Vector3 ScreenBoundsCheck(Bounds bnd, BoundsTest test = BoundsTest.center) => BoundsInBoundsCheck(camBounds, bnd, test);

    /// <summary><paramref name="go"/> or the nearest object above it whose tag is not "Untagged"; null when there is none up to the root.</summary>
    public static SceneObject? FindTaggedParent(SceneObject go)
    {
        for (var current = go; current != null; current = current.Parent)
            if (current.Tag != SceneObject.Untagged) return current;
        return null;
    }

    /// <summary>As <see cref="FindTaggedParent(SceneObject)"/> from the object of <paramref name="t"/>.</summary>
    public static SceneObject? FindTaggedParent(Placement t) => FindTaggedParent(t.Object);

    /// <summary>
    /// The material of each renderer (mesh, line or trail renderer: the first on each object) of <paramref name="go"/>
    /// and every object under it, depth first, parents before children. Materials are values: changing one in the
    /// array changes no renderer.
    /// </summary>
    public static Material[] GetAllMaterials(SceneObject go)
    {
        var materials = new List<Material>();
        CollectMaterials(go, materials);
        return [.. materials];
    }

    static void CollectMaterials(SceneObject go, List<Material> into)
    {
        foreach (var component in go.Components)
        {
            Material? material = component switch
            {
                MeshRenderer mesh => mesh.Material,
                LineRenderer line => line.Material,
                TrailRenderer trail => trail.Material,
                _ => null,
            };
            if (material is { } found)
            {
                into.Add(found);
                break;
            }
        }
        for (int i = 0; i < go.ChildCount; i++) CollectMaterials(go.GetChild(i), into);
    }

    /// <summary>
    /// Writes the texts of <paramref name="objs"/> joined by tabs as one line of <paramref name="log"/>; a null object
    /// reads as an empty text. With no objects the line is empty, so that the call still marks its place in the log.
    /// </summary>
    public static void tr(Log log, params ReadOnlySpan<object?> objs)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Line(string.Join('\t', objs));
    }
}
