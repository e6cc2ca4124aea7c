using Pathfire.Engine.Navigation;

namespace Pathfire.Game;

/// <summary>
/// An enemy that walks to the hero over the level's navigation mesh while the hero is within its chase distance,
/// halting <see cref="GameSettingsSO.StoppingDistanceOnEnemy"/> short of it, and stands otherwise. Its speed and
/// stopping distance come from the tuning record at start; its own object carries the <see cref="NavAgent"/>.
/// </summary>
public sealed class WalkingEnemy : Enemy
{
    NavAgent agent = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<NavAgent>() ?? throw new InvalidOperationException($"the walking enemy '{Object.Name}' needs a NavAgent on its own object");
        RequireDeathParts();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var settings = LevelManager.Instance.Settings;
        agent.StoppingDistance = settings.StoppingDistanceOnEnemy;
        agent.Speed = settings.walkingEnemySpeed;
    }

    protected override void ChasePlayer()
    {
        agent.IsStopped = false;
        agent.SetDestination(Player.PlayerPosition());
    }

    protected override void StayStill() => agent.IsStopped = true;

    public override void SetEnemyDead()
    {
        if (!MarkDead()) return;
        agent.Enabled = false;
        FallAsRagdoll();
    }
}
