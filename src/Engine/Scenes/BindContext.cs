using Pathfire.Engine.Content;


namespace Pathfire.Engine.Scenes;

/// <summary>
/// How references in one file are resolved while its objects are made: paths start at the file's root
/// (the scene's root objects, or the template's root object), and "./" starts at the object that holds the field.
/// </summary>
sealed class BindContext
{
    readonly IReadOnlyList<SceneObject>? sceneRoots;

    BindContext(ContentStore content, Problems problems, string file, IReadOnlyList<SceneObject>? sceneRoots)
    {
        Content = content;
        Problems = problems;
        File = file;
        this.sceneRoots = sceneRoots;
    }

    public static BindContext ForScene(ContentStore content, Problems problems, string file, IReadOnlyList<SceneObject> roots) =>
        new(content, problems, file, roots);

    public static BindContext ForTemplate(ContentStore content, Problems problems, string file) => new(content, problems, file, null);

    public ContentStore Content { get; }
    public Problems Problems { get; }
    public string File { get; }

    /// <summary>The template's root object, once made.</summary>
    public SceneObject? TemplateRoot { get; set; }

    /// <summary>Finds the object at <paramref name="path"/>, or explains in <paramref name="error"/> why not.</summary>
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
            error = $"no root object named '{first}' for the object path '{path}'";
            return null;
        }
        if (matches > 1)
        {
            error = $"the object path '{path}' is ambiguous: {matches} root objects are named '{first}'";
            return null;
        }
        return Descend(root!, slash < 0 ? "" : path[(slash + 1)..], path, out error);
    }

    static SceneObject? Descend(SceneObject from, string rest, string fullPath, out string? error)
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
                error = $"'{current.Name}' has no child named '{part}' (object path '{fullPath}')";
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
