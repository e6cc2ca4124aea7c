/*
 * Packs a set of layers into one uint, with bit n standing for layer n.
 */
namespace Pathfire.Engine.Scenes;

/// <summary>A set of layers 0 to 31, one bit each.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static LayerMask Everything => new(uint.MaxValue);
    public static LayerMask Nothing => new(0u);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        uint bits = 0;
        foreach (int layer in layers)
        {
            // As a uint a negative layer becomes a huge number, so one comparison covers both
            // ends.
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers lie in 0..31");
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }

    /// <summary>
    /// The range check matters because shift counts wrap: 1u &lt;&lt; 32 equals 1u &lt;&lt; 0, and
    /// layer 32 would answer for layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (Bits & (1u << layer)) != 0;

    public LayerMask Without(int layer) => new(Bits & ~(1u << layer));

    public override string ToString()
    {
        if (Bits == uint.MaxValue) return "everything";
        var layers = new List<int>();
        for (int i = 0; i < 32; i++) if (Contains(i)) layers.Add(i);
        return "[" + string.Join(", ", layers) + "]";
    }
}
