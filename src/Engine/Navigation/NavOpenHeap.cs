namespace Pathfire.Engine.Navigation;

/// <summary>
/// A binary min-heap of (cost, triangle) for A*. Entries are never decreased in place: a better cost pushes a new
/// entry and the stale one is skipped when popped. Grows only when a search needs more room than any before.
/// </summary>
sealed class NavOpenHeap(int capacity)
{
    float[] costs = new float[Math.Max(capacity, 4)];
    int[] items = new int[Math.Max(capacity, 4)];

    internal int Count { get; private set; }

    internal void Clear() => Count = 0;

    internal void Push(float cost, int item)
    {
        if (Count == costs.Length)
        {
            Array.Resize(ref costs, Count * 2);
            Array.Resize(ref items, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (costs[parent] <= cost) break;
            costs[i] = costs[parent];
            items[i] = items[parent];
            i = parent;
        }
        costs[i] = cost;
        items[i] = item;
    }

    internal int Pop()
    {
        int top = items[0];
        int last = --Count;
        float cost = costs[last];
        int item = items[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && costs[child + 1] < costs[child]) child++;
            if (costs[child] >= cost) break;
            costs[i] = costs[child];
            items[i] = items[child];
            i = child;
        }
        costs[i] = cost;
        items[i] = item;
        return top;
    }
}
