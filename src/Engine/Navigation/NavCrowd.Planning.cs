namespace Pathfire.Engine.Navigation;

sealed partial class NavCrowd
{
    // How far along its corridor an agent is looked for after a move; farther off, it plans again.
    const int CorridorLookAhead = 8;

    int nextToPlan;

    /// <summary>Drops the corridor triangles an agent has left behind; adds the one it was pushed into, or drops the corridor when it is further off.</summary>
    void KeepCorridorsUnderAgents()
    {
        foreach (var a in agents)
        {
            if (!a.Enabled || a.Corridor.Count == 0) continue;
            var corridor = a.Corridor;
            int found = -1;
            for (int k = 0; k < corridor.Count && k < CorridorLookAhead; k++)
            {
                if (corridor[k] != a.Triangle) continue;
                found = k;
                break;
            }
            if (found > 0) corridor.RemoveRange(0, found);
            else if (found < 0 && Mesh.EdgeTowards(a.Triangle, corridor[0]) >= 0) corridor.Insert(0, a.Triangle);
            else if (found < 0) corridor.Clear();
        }
    }

    /// <summary>
    /// An agent without a corridor plans at once; others whose destination changed triangle or drifted plan in turn,
    /// at most <see cref="MaxPlansPerUpdate"/> per update, since chasers of one target all want a new path in the same frame.
    /// </summary>
    void PlanPaths()
    {
        int budget = MaxPlansPerUpdate;
        foreach (var a in agents)
        {
            a.WantsPlan = a.Enabled && a.HasDestination && (a.Corridor.Count == 0 || (!a.IsStopped && DestinationMoved(a)));
            if (!a.WantsPlan || a.Corridor.Count > 0) continue;
            Plan(a);
            budget--;
        }
        int count = agents.Count;
        for (int k = 0; k < count && budget > 0; k++)
        {
            int i = (nextToPlan + k) % count;
            var a = agents[i];
            if (!a.WantsPlan) continue;
            Plan(a);
            budget--;
            nextToPlan = (i + 1) % count;
        }
    }

    static bool DestinationMoved(NavCrowdAgent a) =>
        a.TargetTriangle != a.PlannedTriangle || System.Numerics.Vector3.DistanceSquared(a.Destination, a.PlannedDestination) > ReplanDrift * ReplanDrift;

    void Plan(NavCrowdAgent a)
    {
        a.WantsPlan = false;
        Mesh.Plan(a.Triangle, a.Position, a.TargetTriangle, a.Destination, a.Corridor, out a.PlannedEnd);
        a.PlannedDestination = a.Destination;
        a.PlannedTriangle = a.TargetTriangle;
        PathsPlanned++;
    }
}
