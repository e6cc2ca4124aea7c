namespace Pathfire.Game;

/// <summary>
/// A pool of copies of one live template object, handed out as their component <typeparamref name="T"/>. Free copies
/// wait inactive under a folder object that the pool makes under its parent, and are handed out first in, first out;
/// a copy gives itself back through the <see cref="PoolObject"/> that the pool adds to it. An empty pool grows by one
/// copy per <see cref="Get"/>. Copies are never destroyed by the pool. Main thread only.
/// </summary>
public sealed class Pool<T> where T : Component
{
    readonly int _size;
    readonly SceneObject _template;
    readonly List<SceneObject> _pool = [];
    readonly SceneObject _parent;
    readonly SceneObject _folder;
    readonly Action<SceneObject> refund;

    /// <summary>
    /// Makes the folder, named with this pool's hash code, under <paramref name="parent"/> (the folder itself stands at
    /// the world origin), and <paramref name="startCount"/> free copies of <paramref name="template"/> in it (none when
    /// it is 0 or less). Copies are made like the template, so the copies of an active template run their creation and
    /// enable hooks once before they are switched off; keep the template inactive where that matters.
    /// </summary>
    public Pool(int startCount, SceneObject parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        _parent = parent;
        _size = startCount;
        _template = template;
        refund = Refund;
        _folder = _parent.Host.CreateObject(GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture));
        _folder.Placement.SetParent(_parent.Placement, keepWorld: true);
        for (int i = 0; i < _size; i++) _pool.Add(CreateElement());
    }

    /// <summary>
    /// The oldest free copy, or a new one when none is free: moved to the scene root, placed at the template's world
    /// position and rotation now with its local scale, activated. Its <typeparamref name="T"/>, or null if it has none.
    /// </summary>
    public T? Get()
    {
        SceneObject element;
        if (_pool.Count == 0) element = CreateElement();
        else
        {
            element = _pool[0];
            _pool.RemoveAt(0);
        }
        element.Placement.SetParent(null);
        element.Placement.SetPositionAndRotation(_template.Placement.Position, _template.Placement.Rotation);
        element.Placement.LocalScale = _template.Placement.LocalScale;
        element.SetActive(true);
        return element.GetComponent<T>();
    }

    /// <summary>
    /// Takes <paramref name="go"/> back: listed as free (again, if it already is, so that two later gets may hand it out
    /// twice), deactivated, and put in the folder where it stands in the world.
    /// </summary>
    public void Refund(SceneObject go)
    {
        _pool.Add(go);
        go.SetActive(false);
        go.Placement.SetParent(_folder.Placement, keepWorld: true);
    }

    SceneObject CreateElement()
    {
        var element = _parent.Host.Instantiate(_template, Vector3.Zero, Quaternion.Identity);
        element.Placement.SetParent(_folder.Placement, keepWorld: true);
        element.SetActive(false);
        element.AddComponent<PoolObject>().Initialize(refund);
        return element;
    }
}
