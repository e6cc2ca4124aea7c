using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// An explosive barrel. A hero's bullet or the hero touching it sets it off, once: every living enemy within the
/// blast radius dies and is thrown, every other rigid body there is pushed, the explosion effect plays at the
/// barrel, the barrel vanishes from view at once and its object switches off 2.5 s of real time later. Its
/// colliders stay on until then. The blast radius, force and upward modifier come from the tuning record at start.
/// A barrel that <see cref="slowsTime"/> slows the game for a moment so that the throw is seen.
/// </summary>
public sealed class Barrel : Component
{
    internal const string ExplosionTemplatePath = "Prefabs/Explosion";
    const double SecondsVisibleAfterBlast = 2.5;

    /// <summary>Whether the blast slows the game for a moment (<see cref="LevelManager.SlowTimeBriefly"/>).</summary>
    public bool slowsTime;

    // Scratch for one blast at a time, on the main thread.
    static readonly List<Enemy> affectedEnemies = [];
    static readonly List<Collider> collidersInBlast = [];
    static readonly List<Component> barrelParts = [];
    bool isHit;
    float barrelExplosionRadius;
    float barrelExplosionForce;
    float barrelExplosionUpwardsMod;

    SceneObject explosion = null!;
    IEnumerator<Wait> disableThisBarrel = null!;

    static readonly List<RigidBody> ragdollScratch = [];

    /// <summary>Whether it has gone off; from then on it only fades away.</summary>
    public bool HasExploded => isHit;

    protected override void OnStart()
    {
        var settings = LevelManager.Instance.Settings;
        barrelExplosionRadius = settings.barrelExplosionRadius;
        barrelExplosionForce = settings.barrelExplosionForce;
        barrelExplosionUpwardsMod = settings.barrelExplosionUpwardsMod;
        // Made now, and kept off until the blast: a build without the effect stops when the level loads, not in the
        // middle of a blast, and the blast makes nothing.
        explosion = Host.Spawn(Host.Content.LoadTemplate(ExplosionTemplatePath), Placement.Position, Quaternion.Identity);
        if (explosion.GetComponent<ParticleEffect>() == null)
            throw new InvalidOperationException($"the template '{ExplosionTemplatePath}' needs a ParticleEffect on its root object");
        explosion.SetActive(false);
        disableThisBarrel = DisableThisBarrel();
    }

    protected override bool CaresAboutContactWith(SceneObject other) => other.Tag == "Bullet" || other.Tag == "Player";

    protected override void OnContact(in Contact contact)
    {
        if (CaresAboutContactWith(contact.Other)) Explosion();
    }

    /// <summary>Sets the barrel off unless it has gone off already; a later call does nothing.</summary>
    public void Explosion()
    {
        if (isHit) return;
        isHit = true;
        Host.Audio.Play(SoundCue.Explosion);
        if (slowsTime) LevelManager.Instance.SlowTimeBriefly();
        RunSequence(disableThisBarrel);

        affectedEnemies.Clear();
        collidersInBlast.Clear();
        Scene.Physics.OverlapSphere(Placement.Position, barrelExplosionRadius, LayerMask.Everything, collidersInBlast);
        foreach (var collider in collidersInBlast)
        {
            var holder = collider.Object;
            if (holder.GetComponent<Enemy>() is { } enemy) affectedEnemies.Add(enemy);
            else if (holder.GetComponent<RigidBody>() is { } body) Push(body);
        }

        // An enemy with several colliders in the blast is listed once for each; the dead test skips the repeats.
        foreach (var enemy in affectedEnemies)
        {
            if (enemy.isDead) continue;
            LevelManager.Instance.RecordKill();
            enemy.SetEnemyDead();
            ThrowRagdoll(enemy);
            enemy.Enabled = false;
        }
        affectedEnemies.Clear();
        collidersInBlast.Clear();

        explosion.Placement.SetPositionAndRotation(Placement.Position, Quaternion.Identity);
        explosion.SetActive(true);
        explosion.GetComponent<ParticleEffect>()!.Play();
    }

    /// <summary>
    /// Death has switched the ragdoll on; its parts leave the animation's hold and fly with the blast. The enemy's own
    /// body, which only carried its collider, stays kinematic where the enemy fell.
    /// </summary>
    void ThrowRagdoll(Enemy enemy)
    {
        ragdollScratch.Clear();
        enemy.Object.GetComponentsInChildren(ragdollScratch);
        foreach (var body in ragdollScratch)
        {
            if (body.Object == enemy.Object) continue;
            body.IsKinematic = false;
            Push(body);
        }
        ragdollScratch.Clear();
    }

    /// <summary>The blast's push on one body, from where the barrel is now.</summary>
    void Push(RigidBody body) => body.AddExplosionForce(barrelExplosionForce, Placement.Position, barrelExplosionRadius, barrelExplosionUpwardsMod);

    IEnumerator<Wait> DisableThisBarrel()
    {
        barrelParts.Clear();
        Object.GetComponentsInChildren(barrelParts);
        foreach (var component in barrelParts)
            if (component is MeshRenderer or LineRenderer or TrailRenderer or ParticleEffect or ShadowCaster) component.Enabled = false;
        barrelParts.Clear();
        yield return Wait.RealSeconds(SecondsVisibleAfterBlast);
        Object.SetActive(false);
    }
}
