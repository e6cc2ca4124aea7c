namespace Pathfire.Engine.Scenes;

/// <summary>
/// Components in the order they were added, as a list walked every frame. Each component keeps its own slot, so
/// switching one off is a write instead of a search through thousands; the gaps close, in order, the next time
/// the list is read. A component is in at most one registry.
/// </summary>
sealed class OrderedRegistry<T> where T : Component
{
    readonly List<T> items = [];
    int firstGap = int.MaxValue;

    /// <summary>The components, without gaps. Do not change it while walking it.</summary>
    public List<T> Items
    {
        get
        {
            if (firstGap != int.MaxValue) CloseGaps();
            return items;
        }
    }

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) throw new InvalidOperationException($"'{item.GetType().Name}' is already listed");
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RegistrySlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null!;
        item.RegistrySlot = -1;
        firstGap = Math.Min(firstGap, slot);
    }

    void CloseGaps()
    {
        int kept = firstGap;
        for (int i = firstGap + 1; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null) continue;
            item.RegistrySlot = kept;
            items[kept++] = item;
        }
        items.RemoveRange(kept, items.Count - kept);
        firstGap = int.MaxValue;
    }
}
