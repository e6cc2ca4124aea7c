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
    readonly List<SceneObject> returnedBullets = [];
    public Template objectToPull = null!;
    public Template bulletToPull = null!;
    public int amountToPool;

    readonly Action<object?> disableObject;
    readonly Action<object?> disableBullet;

    public ObjectPool()
    {
        disableObject = DisableObject;
        disableBullet = DisableBullet;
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
            SpawnInto(pooledObjects, objectToPull).SetActive(false);
            SpawnInto(pooledBullets, bulletToPull).SetActive(false);
        }
    }

    /// <summary>A hit effect, active; it switches itself off 1 s of game time later.</summary>
    public SceneObject GetPulledObject()
    {
        var effect = FirstFree(pooledObjects) ?? SpawnInto(pooledObjects, objectToPull);
        effect.SetActive(true);
        Invoke(disableObject, effect, 1f);
        return effect;
    }

    /// <summary>A bullet, active; it is switched off 5 s of game time later unless it has been given back by then.</summary>
    public SceneObject GetPulledBullet()
    {
        var bullet = FirstFree(pooledBullets);
        if (bullet != null)
        {
            returnedBullets.Remove(bullet);
        }
        else
        {
            bullet = SpawnInto(pooledBullets, bulletToPull);
            amountToPool++;
        }
        bullet.SetActive(true);
        Invoke(disableBullet, bullet, 5f);
        return bullet;
    }

    /// <summary>Lists <paramref name="obj"/> as given back (again, if it already is) and switches it off.</summary>
    public void ReturnBulletToPool(SceneObject obj)
    {
        returnedBullets.Add(obj);
        obj.SetActive(false);
    }

    static SceneObject? FirstFree(List<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
            if (!objects[i].ActiveInHierarchy) return objects[i];
        return null;
    }

    SceneObject SpawnInto(List<SceneObject> objects, Template template)
    {
        var copy = Host.Spawn(template);
        objects.Add(copy);
        return copy;
    }

    static void DisableObject(object? effect) => ((SceneObject)effect!).SetActive(false);

    void DisableBullet(object? state)
    {
        var bullet = (SceneObject)state!;
        if (!returnedBullets.Contains(bullet)) bullet.SetActive(false);
    }
}
