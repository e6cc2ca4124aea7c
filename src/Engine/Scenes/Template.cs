namespace Pathfire.Engine.Scenes;

/// <summary>A template: an object tree in a content file, copied into scenes by spawning it.</summary>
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
