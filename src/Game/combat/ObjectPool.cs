namespace Pathfire.Game;

/// <summary>
/// The level's store of bullets and hit effects, made at start and switched on and off rather than spawned
/// during play. An object is free while it is inactive. A hit effect switches itself off 1 s after it is handed
/// out; a bullet is switched off 5 s after each hand-out unless it is listed as given back at that moment, and an
/// earlier hand-out's timer is never cancelled. A request that finds nothing free spawns one more copy.
/// </summary>
public sealed class ObjectPool : Component
{
    static ObjectPool? _instance;

    readonly List<SceneObject> pooledObjects = [];
    readonly List<SceneObject> pooledBullets = [];
    readonly PoolSlots objectSlots = new();
    readonly PoolSlots bulletSlots = new();
    readonly ReturnedList returnedBullets;
    public Template objectToPull = null!;
    public Template bulletToPull = null!;
    public int amountToPool;

    readonly Action<object?> disableObject;
    readonly Action<object?> disableBullet;

    public ObjectPool()
    {
        disableObject = DisableObject;
        disableBullet = DisableBullet;
        returnedBullets = new ReturnedList(pooledBullets, bulletSlots);
    }

    /// <summary>The scene's pool, valid from its creation on; the next scene's pool replaces it.</summary>
    public static ObjectPool Instance => _instance ?? throw new InvalidOperationException("no ObjectPool has been created: every level scene needs one");

    /// <summary>Every hit effect made in this scene, in the order made.</summary>
    public IReadOnlyList<SceneObject> HitEffects => pooledObjects;

    /// <summary>Every bullet made in this scene, in the order made.</summary>
    public IReadOnlyList<SceneObject> Bullets => pooledBullets;

    /// <summary>Bullets given back and not handed out since; one bullet may stand here more than once.</summary>
    public IReadOnlyList<SceneObject> ReturnedBullets => returnedBullets;

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        for (int i = 0; i < amountToPool; i++)
        {
            SpawnInto(pooledObjects, objectSlots, objectToPull).SetActive(false);
            SpawnInto(pooledBullets, bulletSlots, bulletToPull).SetActive(false);
        }
    }

    /// <summary>A hit effect, active; it switches itself off 1 s of game time later.</summary>
    public SceneObject GetPulledObject()
    {
        var effect = FirstFree(pooledObjects, objectSlots) ?? SpawnInto(pooledObjects, objectSlots, objectToPull);
        effect.SetActive(true);
        Invoke(disableObject, effect, 1f);
        return effect;
    }

    /// <summary>
    /// A bullet, active, placed at <paramref name="at"/> first when given (so that its body starts there rather than
    /// where its last flight ended); it is switched off 5 s of game time later unless it has been given back by then.
    /// </summary>
    public SceneObject GetPulledBullet(Vector3? at = null)
    {
        var bullet = FirstFree(pooledBullets, bulletSlots);
        if (bullet != null)
        {
            bulletSlots.RemoveReturn(bullet.GetComponent<PoolSlot>()!.Index);
        }
        else
        {
            bullet = SpawnInto(pooledBullets, bulletSlots, bulletToPull);
            amountToPool++;
        }
        if (at is { } position) bullet.Placement.Position = position;
        bullet.SetActive(true);
        Invoke(disableBullet, bullet, 5f);
        return bullet;
    }

    /// <summary>Lists <paramref name="obj"/> as given back (again, if it already is) and switches it off.</summary>
    public void ReturnBulletToPool(SceneObject obj)
    {
        if (!IsOwnBullet(obj, out int index))
            throw new InvalidOperationException($"'{obj.Name}' was given back to the pool but is none of its bullets");
        bulletSlots.AddReturn(index);
        obj.SetActive(false);
    }

    static SceneObject? FirstFree(List<SceneObject> objects, PoolSlots slots)
    {
        int index = slots.LowestFree();
        return index < 0 ? null : objects[index];
    }

    SceneObject SpawnInto(List<SceneObject> objects, PoolSlots slots, Template template)
    {
        var copy = Host.Spawn(template);
        copy.AddComponent<PoolSlot>().Bind(slots, objects.Count);
        objects.Add(copy);
        return copy;
    }

    bool IsOwnBullet(SceneObject obj, out int index)
    {
        index = obj.GetComponent<PoolSlot>()?.Index ?? -1;
        return index >= 0 && index < pooledBullets.Count && pooledBullets[index] == obj;
    }

    static void DisableObject(object? effect) => ((SceneObject)effect!).SetActive(false);

    void DisableBullet(object? state)
    {
        var bullet = (SceneObject)state!;
        if (bulletSlots.Returns(bullet.GetComponent<PoolSlot>()!.Index) == 0) bullet.SetActive(false);
    }

    /// <summary>The bullets listed as given back, each as many times as it is listed, in the order made.</summary>
    sealed class ReturnedList(List<SceneObject> bullets, PoolSlots slots) : IReadOnlyList<SceneObject>
    {
        public int Count => slots.ReturnCount;

        public SceneObject this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, "past the end of the bullets given back");
                foreach (var bullet in this)
                    if (index-- == 0) return bullet;
                throw new InvalidOperationException("the count of bullets given back disagrees with the list");
            }
        }

        public IEnumerator<SceneObject> GetEnumerator()
        {
            for (int i = 0; i < bullets.Count; i++)
                for (int n = slots.Returns(i); n > 0; n--) yield return bullets[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
