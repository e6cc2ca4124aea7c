using Pathfire.Engine.Navigation;

namespace Pathfire.Game;

/// <summary>
/// An enemy that walks to the hero's feet over the level's navigation mesh while the hero is within its chase
/// distance, halting <see cref="GameSettingsSO.StoppingDistanceOnEnemy"/> short of it, and stands otherwise. Its speed and
/// stopping distance come from the tuning record at start; its own object carries the <see cref="NavAgent"/>.
/// </summary>
public sealed class WalkingEnemy : Enemy
{
    NavAgent agent = null!;
    WalkAnimationPace? pace;
    Vector3 heroFeetBelowEyes;

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"the walking enemy '{Object.Name}' needs a NavAgent on its own object");
        pace = GetComponent<WalkAnimationPace>();
        RequireDeathParts();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var settings = LevelManager.Instance.Settings;
        agent.StoppingDistance = settings.StoppingDistanceOnEnemy;
        agent.Speed = settings.walkingEnemySpeed;
        heroFeetBelowEyes = Vector3.UnitY * settings.playerOnSecondStageHeight;
    }

    protected override void ChasePlayer()
    {
        agent.IsStopped = false;
        // The hero runs at eye height: snapped from there, a terrace beside the hero is nearer than the ground under it.
        agent.SetDestination(Player.PlayerPosition() - heroFeetBelowEyes);
    }

    protected override void StayStill() => agent.IsStopped = true;

    public override void SetEnemyDead()
    {
        if (!MarkDead()) return;
        agent.Enabled = false;
        // The walk cycle stops with the animator: its pace would be set every frame for nothing.
        if (pace != null) pace.Enabled = false;
        FallAsRagdoll();
    }
}
