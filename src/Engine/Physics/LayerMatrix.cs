using Pathfire.Engine.Content;
namespace Pathfire.Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which, plus optional layer names. Symmetric: a pair either collides
/// both ways or not at all. A new matrix lets every pair collide. The matrix only decides which pairs the
/// simulation touches and reports; ray casts and overlap queries use their own layer masks.
/// </summary>
public sealed class LayerMatrix
{
    public const int LayerCount = 32;

    /// <summary>The content folder's file that names the layers and says which collide.</summary>
    public const string FileName = "physics.json";

    readonly uint[] rows = new uint[LayerCount];
    readonly string?[] names = new string?[LayerCount];

    public LayerMatrix() => Array.Fill(rows, uint.MaxValue);

    /// <summary>Reads a matrix from JSON; <paramref name="fileName"/> only names the source in error messages.</summary>
    /// <exception cref="FormatException">One line naming the file, the JSON path and what was expected.</exception>
    public static LayerMatrix Parse(string json, string fileName) => LayerMatrixJson.Parse(json, fileName);

    /// <summary>Whether bodies on layers <paramref name="a"/> and <paramref name="b"/> collide and report contacts.</summary>
    public bool Collides(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (rows[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Turns collision between two layers on or off, both ways. Pairs already overlapping in a world keep their
    /// state until they separate, so set the matrix up before bodies are created.
    /// </summary>
    public void SetCollides(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    /// <summary>The layer's name, or null when the matrix does not name it.</summary>
    public string? NameOf(int layer)
    {
        CheckLayer(layer);
        return names[layer];
    }

    /// <summary>Finds a named layer (names are case-sensitive).</summary>
    /// <summary>Every named layer, for content that names layers.</summary>
    internal LayerNames Names()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int layer = 0; layer < LayerCount; layer++)
            if (NameOf(layer) is { } name) names[name] = layer;
        return new LayerNames(names);
    }

    public bool TryGetLayer(string name, out int layer)
    {
        layer = Array.IndexOf(names, name);
        return layer >= 0;
    }

    /// <summary>Names a layer. Names are unique; null removes the name.</summary>
    public void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        if (name is not null)
        {
            if (name.Length == 0) throw new ArgumentException("a layer name must not be empty", nameof(name));
            int existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"the layer name '{name}' is already used by layer {existing}", nameof(name));
        }
        names[layer] = name;
    }

    /// <summary>Readable from any thread while nothing writes; the world reads it from its own step only.</summary>
    internal bool CollidesUnchecked(int a, int b) => (rows[a] & (1u << b)) != 0;

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is a number from 0 to {LayerCount - 1}.");
    }
}
