using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Tests.Scenes;

public class ReceiverListTests
{
    sealed class Numbered : Component
    {
        public Numbered(long order) => CreationOrder = order;
    }

    /// <summary>
    /// Steps: "+n" takes in the component created n-th, "-n" lets it go, "&gt;" has the walk call its next one. After the
    /// steps the walk runs to its end; every call is listed in the order made.
    /// </summary>
    public static TheoryData<string, long[]> Steps => new()
    {
        { "+1 +2 +3", [1, 2, 3] },
        { "+3 +1 +2", [1, 2, 3] },
        { "+5 +1 +3 +2 +4", [1, 2, 3, 4, 5] },
        { "+1 +2 +3 -2", [1, 3] },
        { "+1 +2 +3 -1 -3", [2] },
        { "+1 +2 +3 -2 +2", [1, 2, 3] },
        { "+4 +2 +6 -4 +5 -2 +1 +4", [1, 4, 5, 6] },
        { "+1 +3 -2 -9", [1, 3] },
        { "+2 +4 > +1 +3 +5", [2, 3, 4, 5] },
        { "+2 +4 +6 > > -2 -6 +5", [2, 4, 5] },
        { "+1 +2 +3 > -1 +1 -3 +3", [1, 2, 3] },
        { "+1 +2 +3 > > > -1 -2 -3 +2", [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_walk_calls_the_listed_ones_in_the_order_made_however_they_came_and_went(string steps, long[] called)
    {
        var made = new Dictionary<long, Numbered>();
        Numbered Made(long n) => made.TryGetValue(n, out var c) ? c : made[n] = new Numbered(n);
        var list = new ReceiverList();
        var calls = new List<long>();
        list.BeginWalk();
        foreach (var step in steps.Split(' '))
        {
            if (step == ">") calls.Add(list.Next()!.CreationOrder);
            else if (step[0] == '+') list.Add(Made(long.Parse(step[1..])));
            else list.Remove(Made(long.Parse(step[1..])));
        }
        for (var c = list.Next(); c != null; c = list.Next()) calls.Add(c.CreationOrder);
        Assert.Equal(called, calls);
    }
}
