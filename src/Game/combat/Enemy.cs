namespace Pathfire.Game;

/// <summary>
/// The base of every enemy: the static live list of enabled, living enemies, and the operations that the
/// level end, the hero and the barrels call.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>Every enabled enemy that is not dead, in the order enabled; created once and never replaced.</summary>
    public static readonly List<Enemy> Enemies = [];

    public bool isDead;

    /// <summary>What the enemy does while the hero is within its chase distance.</summary>
    protected abstract void ChasePlayer();

    /// <summary>What it does otherwise.</summary>
    protected abstract void StayStill();

    /// <summary>Turns the enemy into a dead body and takes it off <see cref="Enemies"/>; later calls do nothing.</summary>
    public abstract void SetEnemyDead();

    protected override void OnEnable() => Enemies.Add(this);

    protected override void OnDisable() => Enemies.Remove(this);
}
