using System.Runtime.CompilerServices;

namespace Pathfire.Engine.Drawing;

/// <summary>
/// A growable array that keeps its storage across <see cref="Clear"/>, so a list refilled every frame
/// stops allocating once it has reached its largest size.
/// </summary>
public sealed class DrawBuffer<T>
{
    T[] items;

    public DrawBuffer(int initialCapacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initialCapacity, 1);
        items = new T[initialCapacity];
    }

    public int Count { get; private set; }
    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    /// <summary>Adds <paramref name="count"/> items at the end, to be filled through the span returned (valid until the next change).</summary>
    public Span<T> Append(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Count + count > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, Count + count));
        var added = items.AsSpan(Count, count);
        Count += count;
        return added;
    }

    /// <summary>Empties the buffer, keeping its capacity and dropping any references it held.</summary>
    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(items, 0, Count);
        Count = 0;
    }
}
