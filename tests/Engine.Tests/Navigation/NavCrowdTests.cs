/*
 * Checks the crowd simulation directly on navigation meshes, with no game or scene around it. A
 * test builds a small mesh, adds agents to a NavCrowd, and lets Run call Update at 60 frames a
 * second, usually setting the destination again before each frame as a chaser would. The tests
 * then look at where agents rest, how fast they move and turn, how many path searches were run,
 * and which calls are refused. Random placements use fixed seeds, so a run can be repeated.
 */
using System.Numerics;
using Pathfire.Engine.Navigation;
using static Pathfire.Engine.Tests.Navigation.NavTestLevels;

namespace Pathfire.Engine.Tests.Navigation;

public class NavCrowdTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The callback runs before the update and gets a frame number that starts from 0 in each call,
    /// so it sees the positions the previous update left.
    /// </summary>
    static void Run(NavCrowd crowd, float seconds, Action<int>? beforeEachFrame = null)
    {
        // Rounded rather than cut off, as 1/60 is not exact in a float and a quotient just below a
        // whole number would lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int frame = 0; frame < frames; frame++)
        {
            beforeEachFrame?.Invoke(frame);
            crowd.Update(Dt);
        }
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// The rows vary how much room braking needs, which is speed² / (2 × acceleration): 6² / 16 =
    /// 2.25 m in the third row, but 6² / 60 = 0.6 m in the fourth.
    /// </summary>
    public static TheoryData<float, float, float> Stops => new()
    {
        // stopping distance, speed, acceleration
        { 0f, 3.5f, 8f },
        { 1.5f, 3.5f, 8f },
        { 3f, 6f, 8f },
        { 1.5f, 6f, 30f },
        { 0.5f, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void AnAgentComesToRestAtItsStoppingDistance(float stoppingDistance, float speed, float acceleration)
    {
        var crowd = new NavCrowd(Open().Mesh);
        var agent = crowd.AddAgent(new Vector3(2, 0, 2));
        agent.StoppingDistance = stoppingDistance;
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        var goal = new Vector3(17, 0, 17);
        float closest = float.MaxValue;

        // The slowest row sets the length: the goal is 15 × √2, about 21.2 m away, so at speed 1
        // the walk takes some 21 seconds.
        Run(crowd, 25, _ =>
        {
            agent.SetDestination(goal);
            closest = MathF.Min(closest, FlatDistance(agent.Position, goal));
        });

        Assert.True(agent.Arrived);
        Assert.True(agent.Velocity.Length() < 1e-3f, $"still moving at {agent.Velocity}");
        Assert.InRange(FlatDistance(agent.Position, goal), stoppingDistance, stoppingDistance + 0.02f);
        // The end position alone would hide an agent that ran past its stopping distance and came
        // back; the smallest distance on the way shows it.
        Assert.True(closest >= stoppingDistance - 1e-3f, $"came within {closest} m");
    }

    [Fact]
    public void AStoppedAgentBrakesKeepsItsPathAndWalksOnWithoutANewSearch()
    {
        var crowd = new NavCrowd(Wall().Mesh);
        var agent = crowd.AddAgent(new Vector3(5, 0, 5));
        var goal = new Vector3(5, 0, 15);
        Run(crowd, 1, _ => agent.SetDestination(goal));
        float cruising = agent.Velocity.Length();

        agent.IsStopped = true;
        // A single update, so that the speed after exactly one frame of braking can be compared
        // with the speed before.
        crowd.Update(Dt);
        float braking = agent.Velocity.Length();
        Run(crowd, 1.5f, _ => agent.SetDestination(goal));
        var standing = agent.Position;
        // The destination goes on being set while the agent stands, which must neither move it nor
        // start a search.
        Run(crowd, 1, _ => agent.SetDestination(goal));

        // One frame may take off at most acceleration × Dt: the agent has to slow down, but not
        // stop dead.
        Assert.InRange(braking, cruising - agent.Acceleration * Dt - 1e-3f, cruising - 1e-3f);
        Assert.Equal(standing, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(goal, agent.Destination);
        Assert.False(agent.PathCorners.IsEmpty);

        agent.IsStopped = false;
        Run(crowd, 10, _ => agent.SetDestination(goal));

        Assert.True(agent.Arrived);
        // One search for the whole test, although the destination was set in each frame and the
        // agent was halted in between.
        Assert.Equal(1, crowd.PathsPlanned);
    }

    [Fact]
    public void ASwitchedOffAgentIsNeitherMovedNorAvoided()
    {
        var crowd = new NavCrowd(Open().Mesh);
        var off = crowd.AddAgent(new Vector3(10, 0, 12));
        off.SetDestination(new Vector3(10, 0, 2));
        // Half a second of walking first, so that the agent has a velocity to lose when it is
        // switched off.
        Run(crowd, 0.5f);
        off.Enabled = false;
        var stoppedAt = off.Position;
        var walker = crowd.AddAgent(new Vector3(10, 0, 4));
        walker.SetDestination(new Vector3(10, 0, 16));
        float nearest = float.MaxValue;

        // The walker's straight line along x 10, from z 4 to 16, leads over the spot where the
        // other stands. Passing through brings the distance near 0, while avoiding it would keep
        // them apart.
        Run(crowd, 8, _ => nearest = MathF.Min(nearest, FlatDistance(walker.Position, off.Position)));

        Assert.Equal(stoppedAt, off.Position);
        Assert.Equal(Vector3.Zero, off.Velocity);
        Assert.True(nearest < 0.05f, $"the walker kept {nearest} m away from the switched-off agent");
        Assert.True(walker.Arrived);
    }

    [Fact]
    public void AWobblingDestinationRunsOneSearch()
    {
        var mesh = Open().Mesh;
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(2, 0, 2));
        int goalTriangle = mesh.FindTriangle(new Vector3(15, 0, 15));
        // The centroid is a point on the ground plane, so its Y is used as the world's Z.
        var centre = mesh.Centroid(goalTriangle);

        Run(crowd, 3, frame =>
        {
            // Sine and cosine run at different rates, so the point moves irregularly, but never
            // more than 0.2 from the centre on either axis.
            var wobble = new Vector3(centre.X + 0.2f * MathF.Sin(frame * 0.7f), 0, centre.Y + 0.2f * MathF.Cos(frame * 1.3f));
            // Guards the premise: were the point to leave the goal's triangle, the single search
            // asserted below would no longer be the right expectation.
            Assert.Equal(goalTriangle, mesh.FindTriangle(wobble));
            agent.SetDestination(wobble);
        });

        Assert.Equal(1, crowd.PathsPlanned);
    }

    [Fact]
    public void NoMoreThanEightSearchesRunPerUpdateAndEveryAgentGetsItsTurn()
    {
        var crowd = new NavCrowd(Scattered(1).Mesh);
        var random = new Random(3);
        var agents = new NavCrowdAgent[20];
        for (int i = 0; i < agents.Length; i++) agents[i] = crowd.AddAgent(NavMeshQueryTests.RandomPointOn(crowd.Mesh, random, 30, 40));
        var first = new Vector3(15, 0, 20);
        foreach (var a in agents) a.SetDestination(first);
        crowd.Update(Dt);
        // The limit of eight does not hold here: agents that have no path yet are planned in the
        // same update, all 20 of them.
        Assert.Equal(agents.Length, crowd.PathsPlanned);

        // Now the agents have paths and only replan, eight to an update. Three updates give 24
        // turns for 20 agents, enough for each if none is served twice before the others.
        for (int frame = 1; frame <= 3; frame++)
        {
            long before = crowd.PathsPlanned;
            foreach (var a in agents) a.SetDestination(first + new Vector3(0.7f * frame, 0, 0));
            crowd.Update(Dt);
            Assert.Equal(8, crowd.PathsPlanned - before);
        }

        // An agent that was passed over would still have its path planned to the first
        // destination.
        Assert.All(agents, a => Assert.NotEqual(first, a.PlannedDestination));
    }

    [Fact]
    public void TwentyChasersComeToRestRoundAStandingTargetWithoutOverlapping()
    {
        var crowd = new NavCrowd(Build("open 30", [Ground(30, 30)]).Mesh);
        var random = new Random(11);
        var target = new Vector3(15, 0, 15);
        var agents = new NavCrowdAgent[20];
        for (int i = 0; i < agents.Length; i++)
        {
            // Starts lie in a ring 6 to 12 m from the target at (15, 15), so between 3 and 27 on
            // both axes and well inside the 30 × 30 ground.
            float angle = random.NextSingle() * MathF.Tau, distance = 6 + random.NextSingle() * 6;
            agents[i] = crowd.AddAgent(target + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * distance);
            agents[i].StoppingDistance = 1.5f;
        }

        Run(crowd, 20, _ =>
        {
            foreach (var a in agents) a.SetDestination(target);
        });

        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 1e-3f, $"an agent at {a.Position} still moves at {a.Velocity}"));
        // A wide range on purpose of the crowd: agents may end up to 0.45 m inside their stopping
        // distance, and others may have to rest as far out as 5 m.
        Assert.All(agents, a => Assert.InRange(FlatDistance(a.Position, target), 1.5f - 0.45f, 5f));
        // Looks at each pair once, as j starts after i; the closest pair must be two radii apart,
        // less 2 cm.
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                closest = MathF.Min(closest, FlatDistance(agents[i].Position, agents[j].Position));
        Assert.True(closest >= 2 * Settings.AgentRadius - 0.02f, $"two agents stand {closest} m apart");
    }

    [Fact]
    public void AChaserFollowsAMovingTargetRoundAWallAndHaltsAtItsStoppingDistance()
    {
        var mesh = Wall().Mesh;
        var crowd = new NavCrowd(mesh);
        var chaser = crowd.AddAgent(new Vector3(5, 0, 5));
        chaser.StoppingDistance = 1.5f;
        var target = new Vector3(3, 0, 15);

        Run(crowd, 15, frame =>
        {
            // 180 frames at 1.5 m/s move the target 4.5 m, from x 3 to 7.5; then it stands, so the
            // chaser can come to rest.
            if (frame < 180) target.X += 1.5f * Dt;
            chaser.SetDestination(target);
            // FindTriangle gives a negative number off the mesh. Asked in each frame, so a corner
            // cut on the way round the wall is caught too.
            Assert.True(mesh.FindTriangle(chaser.Position) >= 0, $"the chaser left the mesh at {chaser.Position}");
        });

        Assert.True(chaser.Arrived);
        Assert.True(chaser.Velocity.Length() < 1e-3f);
        Assert.True(chaser.Position.Z > 10.25f + Settings.AgentRadius, $"the chaser stands at {chaser.Position}, south of the wall");
        Assert.InRange(chaser.RemainingDistance, 1.5f, 1.52f);
        // The straight distance can be shorter than the remaining way along the path, but not
        // longer, hence the lower limit of 1.45 here against 1.5 above.
        Assert.InRange(FlatDistance(chaser.Position, target), 1.45f, 1.52f);
    }

    [Fact]
    public void AChaserClimbsTheRampWithoutAJumpInHeight()
    {
        var crowd = new NavCrowd(Terraced().Mesh);
        var agent = crowd.AddAgent(new Vector3(4, 0, 14));
        var deck = new Vector3(22, 1, 14);
        float steepest = 0;
        float before = agent.Position.Y;

        Run(crowd, 12, _ =>
        {
            // Compares the height with that of the frame before; the first turn compares the start
            // with itself and gives 0.
            steepest = MathF.Max(steepest, MathF.Abs(agent.Position.Y - before));
            before = agent.Position.Y;
            agent.SetDestination(deck);
        });

        Assert.True(agent.Arrived);
        Assert.Equal(1f, agent.Position.Y, 1e-4f);
        // In one frame at full speed an agent covers speed × Dt and may rise by a third of that (2
        // / 6), about 2 cm at 3.5 m/s. A snap from ground to deck would be 1 m.
        Assert.True(steepest <= agent.Speed * 2 * Dt / 6f + 1e-4f, $"the height jumped by {steepest} m in a frame");
    }

    [Fact]
    public void FacingTurnsAtTheAngularSpeedTowardsTheWayAhead()
    {
        var crowd = new NavCrowd(Open().Mesh);
        var agent = crowd.AddAgent(new Vector3(10, 0, 10));
        agent.Facing = Vector3.UnitZ;
        agent.AngularSpeed = 180;
        agent.SetDestination(new Vector3(18, 0, 10));

        // 15 frames at 180 degrees a second turn the agent by 45 degrees, halfway from Z towards
        // the goal along X.
        Run(crowd, 0.25f);

        Assert.Equal(0f, agent.Facing.Y);
        Assert.Equal(1f, agent.Facing.Length(), 1e-5f);
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(agent.Facing, Vector3.UnitZ)) * 180f / MathF.PI, 0.1f);
        // Enough for another 90 degrees where only 45 are left, so the turn has to end exactly on
        // the direction and not swing past it.
        Run(crowd, 0.5f);
        Assert.Equal(Vector3.UnitX, agent.Facing);
    }

    [Fact]
    public void SettingThePositionWarpsOntoTheMeshAndPlansAgain()
    {
        var crowd = new NavCrowd(Terraced().Mesh);
        var agent = crowd.AddAgent(new Vector3(15, 0, 5));
        agent.SetDestination(new Vector3(25, 0, 25));
        Run(crowd, 0.5f);

        // This point is off the mesh, both beside it and above it; the setter moves the agent to
        // the nearest place on the mesh, at x 6 + Band and height 0.
        agent.Position = new Vector3(5.5f, 1.5f, 5);

        Assert.True(Vector3.Distance(new Vector3(6 + Band, 0, 5), agent.Position) < 0.02f, $"warped to {agent.Position}");
        Assert.True(agent.PathCorners.IsEmpty);
        crowd.Update(Dt);
        // One search from before the warp and one after it: the path is dropped but the
        // destination stays, so the next update plans afresh.
        Assert.Equal(2, crowd.PathsPlanned);
        var before = agent.Position;
        // Too far from the mesh to be moved onto it. The setter must throw before it changes
        // anything, as the next check shows.
        Assert.Throws<ArgumentException>(() => agent.Position = new Vector3(50, 0, 50));
        Assert.Equal(before, agent.Position);
    }

    [Fact]
    public void ADestinationFarFromTheMeshIsRefusedAndTheOldOneKept()
    {
        var crowd = new NavCrowd(Open().Mesh);
        var agent = crowd.AddAgent(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(15, 0, 15));

        // Refused with false instead of an exception, unlike setting the position, so a chaser
        // whose target strays off the mesh keeps its last good destination.
        Assert.False(agent.SetDestination(new Vector3(60, 0, 60)));
        Assert.Equal(new Vector3(15, 0, 15), agent.Destination);
    }

    /// <summary>
    /// One bad value for each setting. NaN has a row because a plain test for less than zero is
    /// false for it and would let it through.
    /// </summary>
    public static TheoryData<string, float> BadSettings => new()
    {
        { nameof(NavCrowdAgent.Speed), -1f },
        { nameof(NavCrowdAgent.Acceleration), 0f },
        { nameof(NavCrowdAgent.AngularSpeed), 0f },
        { nameof(NavCrowdAgent.StoppingDistance), float.NaN },
        { nameof(NavCrowdAgent.Radius), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void AnOutOfRangeSettingThrowsNamingIt(string property, float value)
    {
        var agent = new NavCrowd(Open().Mesh).AddAgent(new Vector3(5, 0, 5));
        // The last arm takes Radius and any other name, so a new row in the table needs an arm of
        // its own here, or it would test Radius instead.
        Action set = property switch
        {
            nameof(NavCrowdAgent.Speed) => () => agent.Speed = value,
            nameof(NavCrowdAgent.Acceleration) => () => agent.Acceleration = value,
            nameof(NavCrowdAgent.AngularSpeed) => () => agent.AngularSpeed = value,
            nameof(NavCrowdAgent.StoppingDistance) => () => agent.StoppingDistance = value,
            _ => () => agent.Radius = value,
        };

        // The exception must carry the property's name; a setter's own parameter is called value,
        // which would not tell the caller which setting was wrong.
        Assert.Equal(property, Assert.Throws<ArgumentOutOfRangeException>(set).ParamName);
    }

    [Fact]
    public void ARemovedAgentCannotBeUsedOrRemovedAgain()
    {
        var crowd = new NavCrowd(Open().Mesh);
        var agent = crowd.AddAgent(new Vector3(5, 0, 5));

        crowd.RemoveAgent(agent);

        Assert.True(crowd.Agents.IsEmpty);
        // Using a removed agent is an error of state, while removing it again is an error in the
        // argument, hence the different exception types.
        Assert.Throws<InvalidOperationException>(() => agent.SetDestination(new Vector3(6, 0, 6)));
        Assert.Throws<ArgumentException>(() => crowd.RemoveAgent(agent));
        // This agent is alive, but in another crowd; a crowd may only remove agents it added
        // itself.
        Assert.Throws<ArgumentException>(() => new NavCrowd(Open().Mesh).RemoveAgent(crowd.AddAgent(new Vector3(5, 0, 5))));
    }

    [Fact]
    public void ANegativeTimeStepThrows()
    {
        var crowd = new NavCrowd(Open().Mesh);

        // A negative step would run the movement backwards, so Update refuses it even with no
        // agents in the crowd.
        Assert.Throws<ArgumentOutOfRangeException>(() => crowd.Update(-Dt));
    }
}
