namespace Pathfire.Engine.Navigation;

/// <summary>How a <see cref="NavMesh"/> is built. All lengths in metres.</summary>
sealed class NavBuildSettings
{
    /// <summary>Agents' centres stay at least this far from obstacles and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Obstacles whose bottom is this far or more above a surface are passed under.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Height differences up to this are walked over: low obstacles, seams between surfaces.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>The free space is cut into square tiles of this side before triangulation, which keeps triangles small.</summary>
    public float TileSize { get; init; } = 8f;

    /// <summary>Outline edges are split so that none is longer than this.</summary>
    public float DensifyLength { get; init; } = 4f;

    internal void Validate()
    {
        Require(AgentRadius, nameof(AgentRadius));
        Require(AgentHeight, nameof(AgentHeight));
        Require(StepHeight, nameof(StepHeight));
        Require(TileSize, nameof(TileSize));
        Require(DensifyLength, nameof(DensifyLength));
    }

    static void Require(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, $"Navigation build setting {name} must be a positive finite number of metres.");
    }
}
