/*
 * Builds a LayerMatrix from JSON, starting with every pair colliding and switching off the listed
 * ones. Parse checks the root keys and reads the names before the pairs, because ReadSide looks
 * names up in the matrix being filled. ReadPairs turns each side into a 32-bit mask and clears
 * every combination of the two. Bad input ends in a FormatException with the file name and a JSON
 * path, so a partly filled matrix is never returned.
 */
using System.Globalization;
using System.Text.Json;

namespace Pathfire.Engine.Physics;

/// <summary>
/// The layer matrix file. Every pair collides unless listed under "noCollision"; a side of a pair is a layer
/// number, a name from "names", or "all":
/// <code>
/// {
///   "names": { "8": "Ground", "15": "Bullet" },
///   "noCollision": [ ["Bullet", "Bullet"], [9, "all"] ]
/// }
/// </code>
/// Comments and trailing commas are allowed.
/// </summary>
static class LayerMatrixJson
{
    const string AllLayers = "all";

    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static LayerMatrix Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, hence the + 1 on both.
            throw new FormatException($"{fileName}: $: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})", e);
        }

        // The matrix keeps only strings and bits, nothing that points into the document, so
        // disposing it on return is fine.
        using (document)
        {
            var matrix = new LayerMatrix();
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Error(fileName, "$", "expected an object with \"names\" and \"noCollision\"");
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "names": ReadNames(matrix, property.Value, fileName); break;
                    // Only accepted as a known key here and read after the loop. If the key is
                    // repeated, TryGetProperty takes the last one, while repeated "names" objects
                    // are each read.
                    case "noCollision": break;
                    default: throw Error(fileName, $"$.{property.Name}", "unknown key; expected \"names\" or \"noCollision\"");
                }
            }
            // Names first, so that pairs may use them wherever they appear in the file.
            if (root.TryGetProperty("noCollision", out var pairs)) ReadPairs(matrix, pairs, fileName);
            return matrix;
        }
    }

    static void ReadNames(LayerMatrix matrix, JsonElement names, string fileName)
    {
        if (names.ValueKind != JsonValueKind.Object) throw Error(fileName, "$.names", "expected an object from layer number to name");
        foreach (var entry in names.EnumerateObject())
        {
            string path = $"$.names.{entry.Name}";
            // NumberStyles.None refuses signs and spaces, so the result can't be negative and only
            // the upper bound needs a test: "8" passes, "-1" and "32" fail.
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int layer) || layer >= LayerMatrix.LayerCount)
                throw Error(fileName, path, $"expected a layer number from 0 to {LayerMatrix.LayerCount - 1} as the key");
            if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString() is not { Length: > 0 } name)
                throw Error(fileName, path, "expected a non-empty name");
            // ReadSide tests for this word before it looks up names, so a layer called that could
            // not be addressed.
            if (name == AllLayers) throw Error(fileName, path, $"\"{AllLayers}\" is reserved for every layer");
            // Caught before SetName so that the error carries the JSON path.
            if (matrix.TryGetLayer(name, out int other)) throw Error(fileName, path, $"the name '{name}' is already given to layer {other}");
            matrix.SetName(layer, name);
        }
    }

    static void ReadPairs(LayerMatrix matrix, JsonElement pairs, string fileName)
    {
        if (pairs.ValueKind != JsonValueKind.Array) throw Error(fileName, "$.noCollision", "expected an array of layer pairs");
        int index = 0;
        foreach (var pair in pairs.EnumerateArray())
        {
            string path = $"$.noCollision[{index++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Error(fileName, path, "expected a pair [layer, layer]");
            uint first = ReadSide(matrix, pair[0], fileName, path + "[0]");
            uint second = ReadSide(matrix, pair[1], fileName, path + "[1]");
            // SetCollides clears both directions, so the order of the sides doesn't matter. For
            // [9, "all"], first has only bit 9 and second all 32, giving 32 calls that cut layer 9
            // off from every layer, itself included.
            for (int a = 0; a < LayerMatrix.LayerCount; a++)
            {
                if ((first & (1u << a)) == 0) continue;
                for (int b = 0; b < LayerMatrix.LayerCount; b++)
                    if ((second & (1u << b)) != 0) matrix.SetCollides(a, b, false);
            }
        }
    }

    /// <summary>The layers one side of a pair stands for, as a bit mask.</summary>
    static uint ReadSide(LayerMatrix matrix, JsonElement side, string fileName, string path)
    {
        switch (side.ValueKind)
        {
            case JsonValueKind.Number:
                // TryGetInt32 fails on fractions and overflow; the cast turns a negative number
                // into a huge one, so a single comparison checks both ends.
                if (side.TryGetInt32(out int layer) && (uint)layer < LayerMatrix.LayerCount) return 1u << layer;
                throw Error(fileName, path, $"expected a layer number from 0 to {LayerMatrix.LayerCount - 1}, got {side.GetRawText()}");
            case JsonValueKind.String:
                string name = side.GetString()!;
                if (name == AllLayers) return uint.MaxValue;
                if (matrix.TryGetLayer(name, out int named)) return 1u << named;
                throw Error(fileName, path, $"unknown layer name '{name}'; expected a name from \"names\", a number or \"{AllLayers}\"");
            default:
                throw Error(fileName, path, $"expected a layer number, a layer name or \"{AllLayers}\"");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the compiler sees each caller's throw
    /// as the end of that branch.
    /// </summary>
    static FormatException Error(string fileName, string path, string message) => new($"{fileName}: {path}: {message}");
}
