using Pathfire.Engine.Content;


namespace Pathfire.Engine.Scenes;

/// <summary>
/// How references in one file are resolved while its objects are made: paths start at the file's root
/// (the scene's root objects, or the template's root object), and "./" starts at the object that holds the field.
/// </summary>
sealed class BindContext
{
    readonly IReadOnlyList<SceneObject>? sceneRoots;
    readonly IReadOnlySet<SceneObject> standIns;

    BindContext(ContentStore content, Problems problems, string file, IReadOnlyList<SceneObject>? sceneRoots, IReadOnlySet<SceneObject>? standIns)
    {
        Content = content;
        Problems = problems;
        File = file;
        this.sceneRoots = sceneRoots;
        this.standIns = standIns ?? new HashSet<SceneObject>();
    }

    /// <param name="standIns">Objects made in place of template copies that could not be read: a path that cannot be
    /// followed past one of their parents may lead into the copy, whose problem is told already.</param>
    public static BindContext ForScene(ContentStore content, Problems problems, string file, IReadOnlyList<SceneObject> roots, IReadOnlySet<SceneObject>? standIns = null) =>
        new(content, problems, file, roots, standIns);

    public static BindContext ForTemplate(ContentStore content, Problems problems, string file, IReadOnlySet<SceneObject>? standIns = null) => new(content, problems, file, null, standIns);

    public ContentStore Content { get; }
    public Problems Problems { get; }
    public string File { get; }

    /// <summary>The template's root object, once made.</summary>
    public SceneObject? TemplateRoot { get; set; }

    /// <summary>
    /// Finds the object at <paramref name="path"/>, or explains in <paramref name="error"/> why not; null without an
    /// error when the path may lead into a template copy that could not be read.
    /// </summary>
    public SceneObject? Resolve(string path, SceneObject holder, out string? error)
    {
        error = null;
        if (sceneRoots == null && TemplateRoot == null)
        {
            error = "an asset file cannot refer to scene objects";
            return null;
        }
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
            return Descend(holder, path.Length > 2 ? path[2..] : "", path, out error);
        if (TemplateRoot != null) return Descend(TemplateRoot, path, path, out error);
        if (path.Length == 0)
        {
            error = "an empty object path";
            return null;
        }
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        SceneObject? root = null;
        int matches = 0;
        foreach (var r in sceneRoots!)
            if (r.Name == first) { root = r; matches++; }
        if (matches == 0)
        {
            if (!sceneRoots!.Any(standIns.Contains)) error = $"no root object named '{first}' for the object path '{path}'";
            return null;
        }
        if (matches > 1)
        {
            error = $"the object path '{path}' is ambiguous: {matches} root objects are named '{first}'";
            return null;
        }
        return Descend(root!, slash < 0 ? "" : path[(slash + 1)..], path, out error);
    }

    SceneObject? Descend(SceneObject from, string rest, string fullPath, out string? error)
    {
        error = null;
        var current = from;
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            int matches = 0;
            for (int i = 0; i < current.ChildCount; i++)
                if (current.GetChild(i).Name == part) { next ??= current.GetChild(i); matches++; }
            if (matches == 0)
            {
                bool standInThere = false;
                for (int i = 0; i < current.ChildCount; i++) standInThere |= standIns.Contains(current.GetChild(i));
                if (!standInThere) error = $"'{current.Name}' has no child named '{part}' (object path '{fullPath}')";
                return null;
            }
            if (matches > 1)
            {
                error = $"the object path '{fullPath}' is ambiguous: '{current.Name}' has {matches} children named '{part}'";
                return null;
            }
            current = next!;
        }
        return current;
    }
}
