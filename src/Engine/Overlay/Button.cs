using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>
/// A pressable rectangle drawn in its normal, hover or pressed colour. A click is a press and a release both
/// over the button; handlers run in the frame's input stage, in the order added.
/// </summary>
public sealed class Button : Component
{
    public Rgba normalColor = Rgba.FromBytes(240, 150, 30);
    public Rgba hoverColor = Rgba.FromBytes(255, 185, 70);
    public Rgba pressedColor = Rgba.FromBytes(200, 115, 20);
    public float cornerRadius = 24f;
    public bool interactable = true;

    public event Action? Clicked;

    public int ClickCount { get; private set; }

    internal void Click()
    {
        ClickCount++;
        Clicked?.Invoke();
    }
}
