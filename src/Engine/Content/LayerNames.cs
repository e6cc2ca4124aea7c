namespace Pathfire.Engine.Content;

/// <summary>The layers' names, from the content folder's physics.json: content may name a layer instead of numbering it.</summary>
public sealed class LayerNames
{
    readonly IReadOnlyDictionary<string, int> layers;

    internal LayerNames(IReadOnlyDictionary<string, int> layers) => this.layers = layers;

    internal static readonly LayerNames None = new(new Dictionary<string, int>());

    /// <summary>No name can be known: physics.json, which gives them, has this problem; each use of a name meets it.</summary>
    internal static LayerNames Unknown(ContentException why) => new(new Dictionary<string, int>()) { Unread = why };

    internal ContentException? Unread { get; private init; }

    public bool TryGet(string name, out int layer) => layers.TryGetValue(name, out layer);

    /// <summary>The names in layer order, for a message that says which exist.</summary>
    public string List => layers.Count == 0 ? "none" : string.Join(", ", layers.OrderBy(l => l.Value).Select(l => l.Key));
}
