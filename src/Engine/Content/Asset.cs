namespace Pathfire.Engine.Content;

/// <summary>
/// A data file under the content folder, loaded once and shared by every scene that references it
/// (settings records, materials). Its public fields, and fields marked <see cref="SceneFieldAttribute"/>, are
/// read from the file.
/// </summary>
public abstract class Asset
{
    /// <summary>The resource path it was loaded from (no extension), or "" for an asset written inline.</summary>
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Runs after the fields are read; throw <see cref="ContentException"/>-worthy problems as messages.</summary>
    protected internal virtual string? Validate() => null;
}
