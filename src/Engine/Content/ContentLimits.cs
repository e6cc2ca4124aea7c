namespace Pathfire.Engine.Content;

/// <summary>
/// Bounds on what a content file may ask for, so that no file can make a load or a frame blow up: a number far
/// beyond any level's scale turns into infinity or NaN somewhere along the way.
/// </summary>
public static class ContentLimits
{
    /// <summary>The largest magnitude of any number in a file, unless its field's own range says otherwise.</summary>
    public const int Number = 100_000;

    /// <summary>Objects stand within this many metres of the origin on each axis.</summary>
    public const float World = 10_000f;

    /// <summary>Scale factors, each axis, from 1/<see cref="Scale"/> to <see cref="Scale"/>.</summary>
    public const float Scale = 1_000f;
}
