namespace Pathfire.Engine.Content;

/// <summary>A template: an object tree in a content file, copied into scenes with <see cref="Hosting.GameHost.Spawn"/>.</summary>
public sealed class Template
{
    internal Template(string resourcePath, ObjectBlueprint root)
    {
        ResourcePath = resourcePath;
        Root = root;
    }

    public string ResourcePath { get; }
    public string Name => Root.Name;
    internal ObjectBlueprint Root { get; }

    public override string ToString() => ResourcePath;
}
