namespace Pathfire.Engine.Drawing;

/// <summary>How a material is shaded. Content names them by these exact names.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the directional light and the ambient colour.</summary>
    Diffuse,

    /// <summary>Lit like <see cref="Diffuse"/>, plus a white highlight.</summary>
    Specular,

    /// <summary>The flat colour, no lighting.</summary>
    Unlit,

    /// <summary>The flat colour added onto what is behind it (glows, flashes); drawn after opaque geometry without writing depth.</summary>
    Additive,
}
