namespace Pathfire.Game;

/// <summary>
/// Added by the <see cref="ObjectPool"/> to each copy it makes: tells the pool when the copy switches on or off,
/// whoever switches it, so that the pool knows its free copies without looking at them all.
/// </summary>
public sealed class PoolSlot : Component
{
    PoolSlots slots = null!;

    /// <summary>The copy's place in its pool's list, in the order made.</summary>
    public int Index { get; private set; }

    internal void Bind(PoolSlots owner, int index)
    {
        slots = owner;
        Index = index;
        slots.SetFree(index, !Object.ActiveInHierarchy);
    }

    protected override void OnEnable() => slots?.SetFree(Index, false);

    protected override void OnDisable() => slots?.SetFree(Index, true);
}
