/*
 * Damages one content file in a chosen way and returns the result as a Mutant, leaving the input
 * bytes as they were. Mutate handles bit flips, truncation and links directly; for the other kinds
 * it parses the JSON, lists the nodes with their paths through Collect, and edits the tree or its
 * text. When a file offers no place for a kind, the methods fall back to WrongType or ByteFlip,
 * and the Mutant carries the kind that was really applied. The Random comes from the caller, so
 * the order of draws is part of what a seed reproduces.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pathfire.Bench.Fuzz;

/// <summary>
/// The numeric order matters twice: the by-kind table is sorted by it, and the benchmark draws a
/// kind by its index.
/// </summary>
public enum MutationKind
{
    ByteFlip,
    Truncation,
    DeletedField,
    WrongType,
    HugeNumber,
    NegativeNumber,
    NotANumber,
    LongString,
    DeepNesting,
    DuplicateKey,
    UnknownType,
    DanglingReference,
    CyclicReference,
    Symlink,
}

/// <summary>
/// Mutate casts a number from 0 to 2 to this type, so a new member is not drawn until that range
/// grows.
/// </summary>
public enum LinkKind { Dangling, Loop, Folder }

/// <summary>One changed file: its new bytes, or a link in its place.</summary>
public sealed record Mutant(string File, MutationKind Kind, string Description, byte[]? Bytes, LinkKind? Link);

/// <summary>Makes a mutant of one content file of each kind a hostile level designer or a damaged disk would.</summary>
public sealed class Mutator(Random random)
{
    /// <summary>
    /// Comments and trailing commas are accepted on reading, but they are gone from a mutant that
    /// is written back from the tree.
    /// </summary>
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Several of these sit just past a type's range: 1e39 is too large for a float, 2147483648 is
    /// one above the largest int, and 1e300 fits only a double.
    /// </summary>
    static readonly string[] HugeNumbers = ["1e39", "3.4e38", "-3.4e38", "1e10", "2147483648", "3e9", "1e300", "-700000", "1e6", "0"];
    /// <summary>
    /// The words are not legal JSON at all, while 1e400 is well-formed but beyond the range of a
    /// double. A JsonNode could not hold the words as numbers, hence the detour through text in
    /// Replace.
    /// </summary>
    static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "1e400", "-1e400"];
    static readonly string[] OtherTypes = ["\"text\"", "true", "null", "[]", "{}", "42", "[1, 2]", "-1"];
    static readonly string[] MissingReferences = ["Prefabs/NoSuchThing", "Nobody/Nowhere", "./Missing", "Materials/Gone", "../outside", ""];

    /// <summary>
    /// Marks the spot where raw text goes in. The control characters make it very unlikely that
    /// real content holds the same string, which would be replaced as well.
    /// </summary>
    const string Placeholder = "\u0001raw\u0001";

    public Mutant Mutate(string file, byte[] original, MutationKind kind)
    {
        switch (kind)
        {
            case MutationKind.ByteFlip:
                {
                    // Works on a clone because the caller restores the file from its own bytes.
                    // Flipping one bit always changes the byte: 0x61 ('a') with bit 1 flipped
                    // becomes 0x63 ('c').
                    var bytes = (byte[])original.Clone();
                    int at = random.Next(bytes.Length);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    return new(file, kind, $"bit flipped at byte {at}", bytes, null);
                }
            case MutationKind.Truncation:
                {
                    // The length is always below the full one, so at least one byte is lost; 0
                    // gives an empty file.
                    int length = random.Next(original.Length);
                    return new(file, kind, $"cut to {length} of {original.Length} bytes", original[..length], null);
                }
            case MutationKind.Symlink:
                {
                    // A link mutant has null Bytes and a set Link; every other kind has it the
                    // other way round.
                    var link = (LinkKind)random.Next(3);
                    return new(file, kind, $"replaced by a {link.ToString().ToLowerInvariant()} link", null, link);
                }
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(Encoding.UTF8.GetString(original), documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            // A file that does not parse has no nodes to pick from, so it gets a bit flip instead.
            return Mutate(file, original, MutationKind.ByteFlip);
        }
        var nodes = new List<(JsonNode? Node, string Path)>();
        Collect(root, "$", nodes);
        // A kind with neither a case above nor an arm here throws. The filters narrow the choice:
        // UnknownType takes only strings whose path ends in ".type", and DanglingReference only
        // strings that contain a slash.
        return kind switch
        {
            MutationKind.DeletedField => DeleteField(file, root!, nodes),
            MutationKind.WrongType => ReplaceWithRaw(file, kind, root!, nodes, _ => true, OtherTypes),
            MutationKind.HugeNumber => ReplaceWithRaw(file, kind, root!, nodes, IsNumber, HugeNumbers),
            MutationKind.NegativeNumber => Negate(file, root!, nodes),
            MutationKind.NotANumber => ReplaceWithRaw(file, kind, root!, nodes, IsNumber, NotNumbers),
            MutationKind.LongString => ReplaceWithRaw(file, kind, root!, nodes, IsString, ["\"" + new string('x', 200_000) + "\""]),
            MutationKind.DeepNesting => ReplaceWithRaw(file, kind, root!, nodes, _ => true, [new string('[', 2000) + "1" + new string(']', 2000)]),
            MutationKind.DuplicateKey => DuplicateKey(file, root!, nodes),
            MutationKind.UnknownType => ReplaceWithRaw(file, kind, root!, nodes, n => IsString(n) && n.Path.EndsWith(".type", StringComparison.Ordinal), ["\"NoSuchType\""]),
            MutationKind.DanglingReference => ReplaceWithRaw(file, kind, root!, nodes, n => IsString(n) && n.Node!.GetValue<string>().Contains('/'), [.. MissingReferences.Select(r => $"\"{r}\"")]),
            MutationKind.CyclicReference => SelfCopy(file, root!),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    static bool IsNumber((JsonNode? Node, string Path) n) => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    static bool IsString((JsonNode? Node, string Path) n) => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String;

    /// <summary>
    /// Lists a node before its children. {"a":[1,{"b":2}]} gives $, $.a, $.a[0], $.a[1] and
    /// $.a[1].b. The path is built on the way down because a JSON null is a null node here and
    /// could not tell its own place.
    /// </summary>
    static void Collect(JsonNode? node, string path, List<(JsonNode?, string)> into)
    {
        into.Add((node, path));
        if (node is JsonObject o)
            foreach (var (key, value) in o) Collect(value, $"{path}.{key}", into);
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) Collect(a[i], $"{path}[{i}]", into);
    }

    Mutant DeleteField(string file, JsonNode root, List<(JsonNode? Node, string Path)> nodes)
    {
        // Empty objects are left out, so the draw below always has a key to find. The root may be
        // chosen, since removing a key needs no parent.
        var objects = nodes.Where(n => n.Node is JsonObject { Count: > 0 }).ToList();
        if (objects.Count == 0) return Mutate(file, Bytes(root), MutationKind.ByteFlip);
        var (node, path) = objects[random.Next(objects.Count)];
        var obj = (JsonObject)node!;
        string key = obj.ElementAt(random.Next(obj.Count)).Key;
        obj.Remove(key);
        return new(file, MutationKind.DeletedField, $"deleted {path}.{key}", Bytes(root), null);
    }

    /// <summary>
    /// Flips the sign in the number's text, which keeps its digits exactly: 3 becomes -3 and -2.5
    /// becomes 2.5. A plain 0 becomes -1, because -0 would be no real change.
    /// </summary>
    Mutant Negate(string file, JsonNode root, List<(JsonNode? Node, string Path)> nodes)
    {
        var numbers = nodes.Where(IsNumber).ToList();
        if (numbers.Count == 0) return ReplaceWithRaw(file, MutationKind.WrongType, root, nodes, _ => true, OtherTypes);
        var (node, path) = numbers[random.Next(numbers.Count)];
        string raw = node!.ToJsonString();
        string negated = raw.StartsWith('-') ? raw[1..] : "-" + raw;
        if (negated == raw || raw == "0") negated = "-1";
        return Replace(file, MutationKind.NegativeNumber, root, node, path, negated);
    }

    Mutant ReplaceWithRaw(string file, MutationKind kind, JsonNode root, List<(JsonNode? Node, string Path)> nodes, Func<(JsonNode? Node, string Path), bool> fits, string[] values)
    {
        // The root itself cannot be swapped inside its own tree; it is changed below as a value of its parent.
        var candidates = nodes.Where(n => n.Node != null && n.Node.Parent != null && fits(n)).ToList();
        // The fallback ends after two steps at most: any other kind retries as WrongType, which
        // fits every non-null node below the root, and WrongType itself turns into a bit flip.
        if (candidates.Count == 0)
        {
            if (kind == MutationKind.WrongType) return Mutate(file, Bytes(root), MutationKind.ByteFlip);
            return ReplaceWithRaw(file, MutationKind.WrongType, root, nodes, _ => true, OtherTypes);
        }
        var (node, path) = candidates[random.Next(candidates.Count)];
        return Replace(file, kind, root, node!, path, values[random.Next(values.Length)]);
    }

    /// <summary>
    /// Puts raw text, legal JSON or not, in place of a node. The node must have a parent, or
    /// nothing is swapped. The tree is changed in the process, so it serves for one mutant only.
    /// </summary>
    static Mutant Replace(string file, MutationKind kind, JsonNode root, JsonNode node, string path, string raw)
    {
        node.ReplaceWith(JsonValue.Create(Placeholder));
        // The placeholder is searched for in its serialised form, quotes included, so that raw
        // text such as NaN does not end up inside a string.
        string text = root.ToJsonString().Replace(JsonValue.Create(Placeholder).ToJsonString(), raw);
        string shown = raw.Length > 40 ? raw[..20] + $"…({raw.Length} characters)" : raw;
        return new(file, kind, $"{path} = {shown}", Encoding.UTF8.GetBytes(text), null);
    }

    /// <summary>
    /// A JsonObject cannot hold a key twice, so the object is written out by hand with the chosen
    /// key repeated at the end. {"a":5,"b":"x"} with "a" chosen becomes {"a":5,"b":"x","a":1}; a
    /// value that is not a number is repeated as "again".
    /// </summary>
    Mutant DuplicateKey(string file, JsonNode root, List<(JsonNode? Node, string Path)> nodes)
    {
        var objects = nodes.Where(n => n.Node is JsonObject { Count: > 0 } && n.Node.Parent != null).ToList();
        if (objects.Count == 0) return Mutate(file, Bytes(root), MutationKind.ByteFlip);
        var (node, path) = objects[random.Next(objects.Count)];
        var obj = (JsonObject)node!;
        var (key, value) = obj.ElementAt(random.Next(obj.Count));
        var parts = obj.Select(p => $"{JsonValue.Create(p.Key).ToJsonString()}:{p.Value?.ToJsonString() ?? "null"}").ToList();
        parts.Add($"{JsonValue.Create(key).ToJsonString()}:{(value is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? "1" : "\"again\"")}");
        return Replace(file, MutationKind.DuplicateKey, root, obj, $"{path}.{key} (twice)", "{" + string.Join(",", parts) + "}");
    }

    /// <summary>A template that holds a copy of itself; any other file gets a template copy of a scene object that names itself.</summary>
    Mutant SelfCopy(string file, JsonNode root)
    {
        // Resources are named without the extension, so the file name must end in ".json":
        // "Prefabs/Door.json" gives "Prefabs/Door".
        string resource = file[..^".json".Length];
        if (root is not JsonObject obj) return Mutate(file, Bytes(root), MutationKind.ByteFlip);
        // If the drawn entry is not an object, control falls through to the children case below.
        if (obj["objects"] is JsonArray objects && objects.Count > 0 && objects[random.Next(objects.Count)] is JsonObject target)
        {
            // A scene cannot be a template: the copy names a template that names the scene's own file.
            target["template"] = resource;
            return new(file, MutationKind.CyclicReference, $"an object of the scene copies '{resource}'", Bytes(root), null);
        }
        // A missing or wrongly typed "children" is replaced by a new array that is attached to the
        // tree, so the Add below shows up in the output.
        if (obj["children"] is not JsonArray children) obj["children"] = children = [];
        children.Add(new JsonObject { ["template"] = resource });
        return new(file, MutationKind.CyclicReference, $"'{resource}' holds a copy of itself", Bytes(root), null);
    }

    static byte[] Bytes(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString());
}
