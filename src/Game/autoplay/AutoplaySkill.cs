namespace Pathfire.Game;

/// <summary>
/// How well the built-in player plays. The expert fires the moment a target shows, straight at it, and draws the
/// tightest route round the walls; the novice waits before it fires, aims with an error and keeps a wide berth from
/// walls and wipe zones, so its route runs longer through the open.
/// </summary>
/// <param name="Name">The name on the command line and in the difficulty table.</param>
/// <param name="ReactionSeconds">How long a new target must be in sight before the first shot at it, on average: each target draws its own, from half to one and a half times this.</param>
/// <param name="AimErrorDegrees">The spread of the aim about the target, one standard deviation, drawn anew for every shot.</param>
/// <param name="RouteClearance">The distance the route keeps from walls, props and wipe zones where the level leaves room for it, in metres.</param>
public sealed record AutoplaySkill(string Name, float ReactionSeconds, float AimErrorDegrees, float RouteClearance)
{
    public static readonly AutoplaySkill Expert = new("expert", 0f, 0f, RoutePlanner.Clearance);
    public static readonly AutoplaySkill Novice = new("novice", 0.6f, 3.2f, 1.6f);

    public static IReadOnlyList<AutoplaySkill> All { get; } = [Expert, Novice];

    /// <summary>The skill of that name, or null.</summary>
    public static AutoplaySkill? Named(string name) => All.FirstOrDefault(skill => skill.Name == name);

    public override string ToString() => Name;
}
