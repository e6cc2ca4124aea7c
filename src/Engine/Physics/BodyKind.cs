namespace Pathfire.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Never moves by itself; code may teleport it.</summary>
    Static,

    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic,

    /// <summary>Moved by code only, towards a target each step; pushes dynamic bodies and is never pushed back.</summary>
    Kinematic,
}
