using System.Numerics;
using System.Runtime.InteropServices;
using Pathfire.Engine.Input;
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Overlay;

/// <summary>
/// The host's overlays: lays out the enabled canvases over the window, hit-tests buttons against the primary
/// touch (headless as in the window) and turns the visible elements into draw items, in tree order.
/// </summary>
public sealed class OverlaySystem
{
    readonly List<Canvas> canvases = [];
    readonly List<OverlayElement> elements = [];
    Button? pressed;
    Button? found;
    int foundAt;
    Vector2 probe;

    internal void Add(Canvas canvas)
    {
        canvases.Add(canvas);
        canvases.Sort(static (a, b) => a.sortOrder.CompareTo(b.sortOrder));
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The button drawn on top at a screen point, if any: what a touch there would press.</summary>
    public Button? ButtonAt(Vector2 screenPoint, int windowWidth, int windowHeight)
    {
        found = null;
        probe = screenPoint;
        var scale = new CanvasScale(windowWidth, windowHeight);
        foreach (var canvas in canvases) Visit(canvas.Object, CanvasScale.Canvas, scale, null);
        return found;
    }

    /// <summary>
    /// The input stage: a press on a button arms it and marks the touch as the button's until it is lifted;
    /// releasing over the same button clicks it.
    /// </summary>
    internal void ProcessTouch(TouchInput touch, int windowWidth, int windowHeight)
    {
        if (touch.Began) pressed = ButtonAt(touch.Position, windowWidth, windowHeight);
        touch.OnButton = touch.Held && pressed != null;
        if (!touch.Ended || pressed == null) return;
        var release = ButtonAt(touch.Position, windowWidth, windowHeight);
        var armed = pressed;
        pressed = null;
        if (release == armed && armed.IsActiveAndEnabled && armed.interactable) armed.Click();
    }

    /// <summary>
    /// What the overlays show this frame, in drawing order; the hover look follows <paramref name="pointer"/>. The span is
    /// valid until the next call, which reuses its storage.
    /// </summary>
    public ReadOnlySpan<OverlayElement> Elements(int windowWidth, int windowHeight, Vector2 pointer, bool pointerHeld)
    {
        elements.Clear();
        found = null;
        probe = pointer;
        var scale = new CanvasScale(windowWidth, windowHeight);
        foreach (var canvas in canvases) Visit(canvas.Object, CanvasScale.Canvas, scale, elements);
        // Which button is on top under the pointer is known only once all are laid out: its look is put right after.
        if (found != null)
        {
            var panel = elements[foundAt];
            elements[foundAt] = OverlayElement.Panel(panel.Rect, pointerHeld && pressed == found ? found.pressedColor : found.hoverColor, panel.CornerRadius);
        }
        return CollectionsMarshal.AsSpan(elements);
    }

    /// <summary>Lays out <paramref name="obj"/> and what is below it, noting the last button under the probe and, given <paramref name="output"/>, adding what it shows.</summary>
    void Visit(SceneObject obj, OverlayRect parent, CanvasScale scale, List<OverlayElement>? output)
    {
        if (!obj.ActiveInHierarchy) return;
        ScreenRect? layout = null;
        Button? button = null;
        Panel? panel = null;
        Label? label = null;
        // One pass over the components, the first of each kind, instead of a search for each.
        var parts = obj.ComponentList;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case ScreenRect r: layout ??= r; break;
                case Button b: button ??= b; break;
                case Panel p: panel ??= p; break;
                case Label l: label ??= l; break;
            }
        }
        var rect = layout is { Enabled: true } ? layout.Layout.Resolve(parent) : parent;
        if (button != null || panel != null || label != null)
        {
            var screen = scale.ToScreen(rect);
            if (button is { IsActiveAndEnabled: true })
            {
                if (button.interactable && screen.Contains(probe))
                {
                    found = button;
                    foundAt = output?.Count ?? -1;
                }
                output?.Add(OverlayElement.Panel(screen, button.interactable ? button.normalColor : button.normalColor.WithAlpha(button.normalColor.A * 0.5f), scale.ToScreen(button.cornerRadius)));
            }
            if (output != null && panel is { IsActiveAndEnabled: true })
                output.Add(OverlayElement.Panel(screen, panel.color, scale.ToScreen(panel.cornerRadius)));
            if (output != null && label is { IsActiveAndEnabled: true } && label.text.Length > 0)
                output.Add(OverlayElement.Label(screen, label.text, scale.ToScreen(label.fontSize), label.color, label.alignment));
        }

        for (int i = 0; i < obj.ChildCount; i++) Visit(obj.GetChild(i), rect, scale, output);
    }
}
