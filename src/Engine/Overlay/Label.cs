using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>One line of text in its rectangle; the size is in reference pixels.</summary>
public sealed class Label : Component
{
    public string text = "";
    public float fontSize = 32f;
    public Rgba color = Rgba.White;
    public TextAlignment alignment = TextAlignment.Center;
}
