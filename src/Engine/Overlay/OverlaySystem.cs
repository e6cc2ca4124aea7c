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
        var hovered = ButtonAt(pointer, windowWidth, windowHeight);
        var scale = new CanvasScale(windowWidth, windowHeight);
        foreach (var canvas in canvases) Visit(canvas.Object, CanvasScale.Canvas, scale, new DrawContext(elements, hovered, pointerHeld));
        return CollectionsMarshal.AsSpan(elements);
    }

    readonly record struct DrawContext(List<OverlayElement> Output, Button? Hovered, bool Held);

    void Visit(SceneObject obj, OverlayRect parent, CanvasScale scale, DrawContext? draw)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<ScreenRect>() is { Enabled: true } layout ? layout.Layout.Resolve(parent) : parent;
        var screen = scale.ToScreen(rect);
        var button = obj.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: true, interactable: true } && screen.Contains(probe) && draw == null) found = button;

        if (draw is { } d)
        {
            if (button is { IsActiveAndEnabled: true })
            {
                var look = !button.interactable ? button.normalColor.WithAlpha(button.normalColor.A * 0.5f)
                    : d.Hovered == button ? (d.Held && pressed == button ? button.pressedColor : button.hoverColor)
                    : button.normalColor;
                d.Output.Add(OverlayElement.Panel(screen, look, scale.ToScreen(button.cornerRadius)));
            }
            if (obj.GetComponent<Panel>() is { IsActiveAndEnabled: true } panel)
                d.Output.Add(OverlayElement.Panel(screen, panel.color, scale.ToScreen(panel.cornerRadius)));
            if (obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.text.Length > 0)
                d.Output.Add(OverlayElement.Label(screen, label.text, scale.ToScreen(label.fontSize), label.color, label.alignment));
        }

        for (int i = 0; i < obj.ChildCount; i++) Visit(obj.GetChild(i), rect, scale, draw);
    }
}
