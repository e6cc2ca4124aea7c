namespace Pathfire.Engine.Scenes;

/// <summary>
/// Components that receive one hook, in the order they were created. It may change while it is being walked: a
/// component taken in is called in this walk only if it was created after the one being called, as if every
/// component had kept its place and the walk had passed over those not receiving.
/// </summary>
sealed class ReceiverList
{
    readonly List<Component> items = [];
    // While walking: the index of the component being called, and its creation number. Every component at or before
    // the cursor was created no later than that one, however the list has changed since.
    int cursor = -1;
    long cursorOrder = -1;

    public int Count => items.Count;

    public void Add(Component component)
    {
        long order = component.CreationOrder;
        int index = items.Count;
        if (index > 0 && items[index - 1].CreationOrder > order) index = FirstAfter(order - 1);
        items.Insert(index, component);
        if (order <= cursorOrder) cursor++;
    }

    public void Remove(Component component)
    {
        long order = component.CreationOrder;
        int index = FirstAfter(order - 1);
        if (index >= items.Count || items[index] != component) return;
        items.RemoveAt(index);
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
        var c = items[cursor];
        cursorOrder = c.CreationOrder;
        return c;
    }

    /// <summary>The index of the first component created after the one numbered <paramref name="order"/>.</summary>
    int FirstAfter(long order)
    {
        int low = 0, high = items.Count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (items[mid].CreationOrder <= order) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
