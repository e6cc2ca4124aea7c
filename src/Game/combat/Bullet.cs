using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// A pooled bullet, fired by the hero or by an enemy: each firing gives it its side's tag and material and a
/// push. Whatever it touches, it gives itself back to the pool 0.1 s later; a hero's bullet also leaves a hit
/// effect 1 m from the contact point towards the hero. The one that was hit decides what the hit means.
/// </summary>
public sealed class Bullet : Component
{
    public const string HeroTag = "Bullet";
    public const string EnemyTag = "EnemyBullet";

    SceneObject? bulletFX;
    Vector3 offset;
    Material playerBulletMat;
    Material enemyBulletMat;
    RigidBody rb = null!;
    MeshRenderer bulletRenderer = null!;
    TrailRenderer trailRenderer = null!;

    readonly Action die;

    public Bullet() => die = Die;

    protected override void OnCreate()
    {
        rb = Require<RigidBody>();
        bulletRenderer = Require<MeshRenderer>();
        trailRenderer = Require<TrailRenderer>();
        playerBulletMat = bulletRenderer.Material;
        enemyBulletMat = LevelManager.Instance.EnemyMaterials.EnemyBulletMaterial;
    }

    /// <summary>Fires as the hero's bullet; <paramref name="direction"/> is the impulse (unit aim times force).</summary>
    public void FireBullet(Vector3 direction) => Fire(HeroTag, playerBulletMat, direction);

    /// <summary>Fires as an enemy's bullet; <paramref name="direction"/> is the impulse (unit aim times force).</summary>
    public void FireEnemyBullet(Vector3 direction) => Fire(EnemyTag, enemyBulletMat, direction);

    void Fire(string tag, Material material, Vector3 direction)
    {
        Object.Tag = tag;
        SetBulletColors(material);
        // Only this push counts, never the motion left from the bullet's previous flight.
        rb.Velocity = Vector3.Zero;
        rb.ApplyImpulse(direction);
    }

    void SetBulletColors(Material mat)
    {
        bulletRenderer.Material = mat;
        trailRenderer.Material = mat;
    }

    protected override void OnContact(in Contact contact)
    {
        if (Object.Tag == HeroTag)
        {
            var toHero = Player.PlayerPosition() - contact.Point;
            offset = toHero.Length() > 1e-5f ? Vector3.Normalize(toHero) : Vector3.Zero;
            bulletFX = ObjectPool.Instance.GetPulledObject();
            bulletFX.Placement.Position = contact.Point + offset;
            Host.Audio.Play(SoundCue.Hit);
        }
        Invoke(die, 0.1f);
    }

    void Die() => ObjectPool.Instance.ReturnBulletToPool(Object);

    T Require<T>() where T : Component =>
        GetComponent<T>() ?? throw new InvalidOperationException($"the bullet '{Object.Name}' needs a {typeof(T).Name} on its own object");
}
