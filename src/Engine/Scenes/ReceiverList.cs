using System.Runtime.InteropServices;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Components that receive one hook, in the order they were created. It may change while it is being walked: a
/// component taken in is called in this walk only if it was created after the one being called, as if every
/// component had kept its place and the walk had passed over those not receiving.
/// </summary>
sealed class ReceiverList
{
    readonly List<Component> items = [];
    // The creation numbers of the items, side by side: finding a place reads this array alone, not a component each
    // step (switched-off pooled objects are far from the cache by the time they switch again).
    readonly List<long> orders = [];
    // While walking: the index of the component being called, and its creation number. Every component at or before
    // the cursor was created no later than that one, however the list has changed since.
    int cursor = -1;
    long cursorOrder = -1;

    public int Count => items.Count;

    public void Add(Component component)
    {
        long order = component.CreationOrder;
        int index = orders.Count;
        if (index > 0 && orders[index - 1] > order) index = FirstAfter(order - 1);
        items.Insert(index, component);
        orders.Insert(index, order);
        if (order <= cursorOrder) cursor++;
    }

    public void Remove(Component component)
    {
        long order = component.CreationOrder;
        int index = FirstAfter(order - 1);
        if (index >= items.Count || items[index] != component) return;
        items.RemoveAt(index);
        orders.RemoveAt(index);
        if (order <= cursorOrder) cursor--;
    }

    /// <summary>Starts a walk from the first component; <see cref="Next"/> gives them one by one.</summary>
    public void BeginWalk() => (cursor, cursorOrder) = (-1, -1);

    /// <summary>The next component of the walk, or null when it is over.</summary>
    public Component? Next()
    {
        if (++cursor >= items.Count)
        {
            BeginWalk();
            return null;
        }
        cursorOrder = orders[cursor];
        return items[cursor];
    }

    /// <summary>The index of the first component created after the one numbered <paramref name="order"/>.</summary>
    int FirstAfter(long order)
    {
        var span = CollectionsMarshal.AsSpan(orders);
        int low = 0, high = span.Length;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (span[mid] <= order) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
