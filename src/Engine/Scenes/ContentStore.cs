/*
 * Turns paths under one content folder into text, templates, assets and scene blueprints. The
 * loaders resolve a path with FileOf and then go through Read, which records the text's hash and
 * raises FileRead. Templates and assets are cached by resource path, and so is the
 * ContentException of a failed read, which is thrown again on the next request; scenes are parsed
 * anew on each call. ReadAsset serves both asset files and assets written inline in another file,
 * the latter bound in the context of the object that holds them.
 */
using System.Text.Json;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// The game's data under the content folder: the build list, scenes, templates and assets. Templates and
/// assets are read once and shared. Resource paths have no extension ("Prefabs/Explosion"); scene paths,
/// as the build list gives them, do ("Scenes/Level01.json"). No path may lead out of the content folder.
/// </summary>
public sealed class ContentStore
{
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths of the templates whose LoadTemplate call is still running, which is how a template
    /// that leads back to itself is noticed.
    /// </summary>
    readonly HashSet<string> templatesBeingRead = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentException> brokenTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, ContentException> brokenAssets = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> filesRead = new(StringComparer.Ordinal);
    BuildList? buildList;

    public ContentStore(string root, TypeRegistry types)
    {
        Root = Path.GetFullPath(root);
        Types = types;
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"the content folder {Root} does not exist");
    }

    public string Root { get; }
    public TypeRegistry Types { get; }

    /// <summary>
    /// Handing over Read makes the build list's own file count in FilesRead and FileRead like other
    /// content.
    /// </summary>
    public BuildList BuildList => buildList ??= BuildList.Read(Root, Read);

    /// <summary>Where the layers' names come from (the host's physics.json), asked the first time a file names a layer.</summary>
    internal Func<LayerNames>? LayerNamesSource { get; set; }

    LayerNames? layerNames;

    /// <summary>
    /// The first answer is kept, even when it is LayerNames.None, so the source has to be set
    /// before anything asks for a layer name.
    /// </summary>
    public LayerNames LayerNames => layerNames ??= LayerNamesSource?.Invoke() ?? LayerNames.None;

    /// <summary>Every file read so far, by its path under the content folder, with the <see cref="ContentHash.OfText"/> of what was read.</summary>
    public IReadOnlyDictionary<string, string> FilesRead => filesRead;

    /// <summary>Raised for each file the first time it is read, with its path and hash: what a replay needs to find the same content.</summary>
    public event Action<string, string>? FileRead;

    /// <summary>Drops every template, asset and the build list read so far, so that the next use reads the files again.</summary>
    public void Forget()
    {
        // The hashes in filesRead stay, so a file read again afterwards is compared with what was
        // read before.
        templates.Clear();
        assets.Clear();
        buildList = null;
    }

    /// <summary>Reads a data file such as "physics.json" (with extension) as text.</summary>
    public string ReadText(string relativePath) =>
        Read(FileOf(relativePath, relativePath, "$") ?? throw new ContentException(relativePath, "$", "the file does not exist"), relativePath);

    string Read(string full, string relative)
    {
        string text = ContentFiles.Read(full, relative);
        string hash = ContentHash.OfText(text);
        // Reading the same text again is silent. A file whose text has changed since gets its new
        // hash stored and raises FileRead once more.
        if (filesRead.TryGetValue(relative, out var known) && known == hash) return text;
        filesRead[relative] = hash;
        FileRead?.Invoke(relative, hash);
        return text;
    }

    public Template LoadTemplate(string resourcePath)
    {
        if (templates.TryGetValue(resourcePath, out var cached)) return cached;
        // A broken file used in many places is read once: the same problem each time, at no cost.
        if (brokenTemplates.TryGetValue(resourcePath, out var broken)) throw broken;
        string file = resourcePath + ".json";
        // A missing file or a bad path throws before the try block, so it is not remembered as
        // broken and a later call looks at the disk again.
        string full = FileOf(resourcePath + ".json", file, "$") ?? throw new ContentException(file, "$", $"no template at the resource path '{resourcePath}'") { IsBadPath = true };
        // If reading A leads to another load of A, the path is still in the set and the recursion
        // ends here. The check stands outside the try: otherwise the inner call's finally would
        // remove the entry that belongs to the outer call.
        if (!templatesBeingRead.Add(resourcePath)) throw new ContentException(file, "$", $"the template '{resourcePath}' contains a copy of itself");
        try
        {
            var problems = Problems.Throwing();
            using var doc = ContentJson.Parse(Read(full, file), file, problems)!;
            var root = new SceneFileReader(this, problems, file).ReadTemplateRoot(doc.RootElement)!;
            var template = new Template(resourcePath, root);
            // Cached only once the whole file has been read, so a half-read template is never
            // handed out.
            templates[resourcePath] = template;
            return template;
        }
        catch (ContentException e)
        {
            // Only content errors are remembered; another kind of exception passes through and
            // leaves the next call free to try again.
            brokenTemplates[resourcePath] = e;
            throw;
        }
        finally
        {
            templatesBeingRead.Remove(resourcePath);
        }
    }

    public T LoadAsset<T>(string resourcePath) where T : Asset => (T)LoadAsset(typeof(T), resourcePath);

    /// <summary>
    /// The cache is keyed by path alone. When the file names no "type", the type expected by the
    /// first successful call decides what is created, and later callers get that same instance.
    /// </summary>
    public Asset LoadAsset(Type expected, string resourcePath)
    {
        string file = resourcePath + ".json";
        if (brokenAssets.TryGetValue(resourcePath, out var broken)) throw broken;
        if (!assets.TryGetValue(resourcePath, out var asset))
        {
            string full = FileOf(file, file, "$") ?? throw new ContentException(file, "$", $"no asset at the resource path '{resourcePath}'") { IsBadPath = true };
            try
            {
                var problems = Problems.Throwing();
                using var doc = ContentJson.Parse(Read(full, file), file, problems)!;
                asset = ReadAsset(doc.RootElement, file, "$", expected, problems, null)!;
            }
            catch (ContentException e)
            {
                brokenAssets[resourcePath] = e;
                throw;
            }
            // Set here and not in ReadAsset, because an inline asset has no resource path of its
            // own.
            asset.ResourcePath = resourcePath;
            assets[resourcePath] = asset;
        }
        // Checked on every call, as a cached asset may have been loaded for a different type. A
        // mismatch does not mark the asset as broken: it stays cached for callers that expect its
        // real type.
        if (!expected.IsInstanceOfType(asset))
            throw new ContentException(file, "$.type", $"expected a {expected.Name}, found a {asset.GetType().Name}");
        return asset;
    }

    /// <summary>
    /// Takes the file, problems and context of the surrounding file, so a mistake is reported at
    /// its JSON path there.
    /// </summary>
    internal Asset? ReadInlineAsset(Type expected, JsonElement element, string path, BindContext ctx, SceneObject holder) =>
        ReadAsset(element, ctx.File, path, expected, ctx.Problems, (ctx, holder));

    /// <summary>
    /// Returns null only after reporting a problem. An owner is given for inline assets; without
    /// one, the asset is bound in a fresh template context with no holder object.
    /// </summary>
    Asset? ReadAsset(JsonElement element, string file, string path, Type expected, Problems problems, (BindContext, SceneObject)? owner)
    {
        Type type = expected;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Report(file, path, $"expected an object describing a {expected.Name}");
            return null;
        }
        if (element.TryGetProperty("type", out var typeElement))
        {
            if (typeElement.ValueKind != JsonValueKind.String || !Types.TryGetAsset(typeElement.GetString()!, out type))
            {
                problems.Report(file, $"{path}.type", $"unknown asset type {ContentJson.Describe(typeElement)}; known: {string.Join(", ", Types.AssetNames)}");
                return null;
            }
        }
        else if (expected.IsAbstract)
        {
            // An abstract type cannot be instantiated, so the file has to choose one; for a
            // concrete expected type "type" may be left out.
            problems.Report(file, path, "missing \"type\" (the asset's type name)");
            return null;
        }
        var asset = (Asset)Activator.CreateInstance(type)!;
        var fields = BindableFields.Of(type);
        var entries = new List<FieldEntry>();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "type") continue;
            if (fields.TryGetValue(property.Name, out var field)) entries.Add(new FieldEntry(field, property.Value, JsonPaths.Member(path, property.Name)));
            else problems.Report(file, JsonPaths.Member(path, property.Name), $"unknown field of {type.Name}; its fields are {string.Join(", ", fields.Keys.Order(StringComparer.Ordinal))}");
        }
        // Looks at what the JSON contains, not at the bound values, so a field written with its
        // default value counts as given. The sorted names keep the order of the reports stable.
        if (type.IsDefined(typeof(AllFieldsRequiredAttribute), inherit: true))
            foreach (var name in fields.Keys.Order(StringComparer.Ordinal))
                if (!element.TryGetProperty(name, out _)) problems.Report(file, path, $"missing the field {name} of {type.Name}");
        var (ctx, holder) = owner ?? (BindContext.ForTemplate(this, problems, file), null!);
        ValueReader.Bind(asset, entries, ctx, holder);
        // Runs after binding, since Validate judges the finished values; null means there is
        // nothing to report.
        if (asset.Validate() is { } problem) problems.Report(file, path, problem);
        return asset;
    }

    /// <summary>
    /// The caller supplies the problems, so one that collects them can go on past a mistake. With
    /// no parsed document it gets a blueprint that has only its File set.
    /// </summary>
    internal SceneBlueprint ReadScene(string scenePath, Problems problems)
    {
        string full = FileOf(scenePath, scenePath, "$") ?? throw new ContentException(scenePath, "$", "the scene file does not exist");
        using var doc = ContentJson.Parse(Read(full, scenePath), scenePath, problems);
        if (doc == null) return new SceneBlueprint { File = scenePath };
        return new SceneFileReader(this, problems, scenePath).ReadScene(doc.RootElement);
    }

    /// <summary>
    /// Returns null for an acceptable path with no file behind it, so each caller can word its own
    /// message; an empty or escaping path throws.
    /// </summary>
    string? FileOf(string relative, string file, string jsonPath)
    {
        // Callers have already appended the extension, so the name is tested without it:
        // "Prefabs/" arrives as "Prefabs/.json", whose name without extension is empty, and is
        // refused.
        if (string.IsNullOrWhiteSpace(Path.GetFileNameWithoutExtension(relative)))
            throw new ContentException(file, jsonPath, "the resource path is empty") { IsBadPath = true };
        var full = ContentPaths.Resolve(Root, relative) ?? throw new ContentException(file, jsonPath, $"the path '{relative}' leads out of the content folder") { IsBadPath = true };
        return ContentFiles.Exists(full, file) ? full : null;
    }
}
