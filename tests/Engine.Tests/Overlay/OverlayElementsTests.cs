/*
 * Boots a game from a scene written as JSON, moves its touch input, and compares the overlay's
 * elements with a list written out by hand. Each case gives pointer positions in the canvas's
 * reference units, which are turned into display pixels before they reach the input. The runner is
 * stepped after each input, and only then are the elements read, using the touch position and held
 * state of that moment.
 */
using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Overlay;

/// <summary>What an overlay shows, in tree order, and the look of each button as the pointer moves, presses and drags.</summary>
public class OverlayElementsTests
{
    // Play is centred at (270, 480), 200 x 100; Over lies on its right half and is drawn after it, so on top; Dim is lower down.
    const string Scene = """
    { "objects": [
        { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Back", "components": [ { "type": "Panel", "color": "#10203040" } ] },
            { "name": "Play", "components": [
                { "type": "ScreenRect", "size": [200, 100] },
                { "type": "Button", "normalColor": "#112233", "hoverColor": "#445566", "pressedColor": "#778899" },
                { "type": "Label", "text": "PLAY" } ] },
            { "name": "Over", "components": [
                { "type": "ScreenRect", "size": [200, 100], "offset": [100, 0] },
                { "type": "Button", "normalColor": "#aa0000", "hoverColor": "#bb0000", "pressedColor": "#cc0000" } ] },
            { "name": "Off", "active": false, "components": [ { "type": "Panel" } ] },
            { "name": "Dim", "components": [
                { "type": "ScreenRect", "size": [200, 100], "offset": [0, 300] },
                { "type": "Button", "normalColor": "#00aa00", "interactable": false },
                { "type": "Label", "text": "" } ] },
            { "name": "Bare", "components": [ { "type": "Panel", "enabled": false } ], "children": [
                { "name": "Note", "components": [ { "type": "Label", "text": "NOTE" } ] } ] }
        ] }
    ] }
    """;

    /// <summary>
    /// The values are a name, where the press began (null for none), where the pointer is now, and
    /// the looks of Play and Over. Play spans x 170–370 and Over 270–470, so x = 200 hits Play
    /// alone, 320 both and 390 Over alone. Dragging from Play onto Over leaves Over merely hovered,
    /// since the press did not begin there.
    /// </summary>
    public static TheoryData<string, Vector2?, Vector2, string, string> Pointers => new()
    {
        { "away from every button", null, new(20f, 20f), "normal", "normal" },
        { "over Play alone", null, new(200f, 480f), "hover", "normal" },
        { "where Over lies on Play", null, new(320f, 480f), "normal", "hover" },
        { "over the button that cannot be pressed", null, new(270f, 780f), "normal", "normal" },
        { "pressing Play", new(200f, 480f), new(200f, 480f), "pressed", "normal" },
        { "pressing Play and dragging onto Over", new(200f, 480f), new(390f, 480f), "normal", "hover" },
        { "pressing Over and dragging off it", new(390f, 480f), new(20f, 20f), "normal", "normal" },
    };

    [Theory]
    [MemberData(nameof(Pointers))]
    public void Each_element_shows_in_tree_order_and_only_the_button_on_top_under_the_pointer_looks_hovered_or_pressed(string pointer, Vector2? pressedAt, Vector2 at, string playLook, string overLook)
    {
        using var content = new TempContent().WithScenes(Scene);
        using var game = EngineTestKit.Boot(content);
        var host = game.Host;
        var scale = new CanvasScale(host.Display.Width, host.Display.Height);
        // Maps reference units to pixels, so the cases hold whatever size the display has.
        Vector2 Pixel(Vector2 reference) => scale.Offset + reference * scale.Scale;
        // The press gets a step of its own, so the game sees it at its starting point before the
        // pointer moves on. It is not released, so the touch is still held when the elements are
        // read.
        if (pressedAt is { } press)
        {
            host.Touch.Press(Pixel(press));
            game.Runner.Step();
        }
        host.Touch.Move(Pixel(at));
        game.Runner.Step();

        var shown = host.Overlay.Elements(host.Display.Width, host.Display.Height, host.Touch.Position, host.Touch.Held).ToArray();

        // Single also guards the scene: a missing or repeated name throws instead of testing the
        // wrong button.
        Button Of(string name) => host.Scenes.Active.Objects.Single(o => o.Name == name).GetComponent<Button>()!;
        Rgba Look(Button b, string look) => look switch { "hover" => b.hoverColor, "pressed" => b.pressedColor, _ => b.normalColor };
        var dim = Of("Dim").normalColor;
        // Three things are absent on purpose: the inactive Off, Dim's empty label, and Bare's
        // disabled panel, whose child Note still shows. Dim cannot be pressed and appears in its
        // normal colour at half the alpha.
        var expected = new (OverlayElementKind Kind, Rgba Color, string Text)[]
        {
            (OverlayElementKind.Panel, Rgba.FromBytes(0x10, 0x20, 0x30, 0x40), ""),
            (OverlayElementKind.Panel, Look(Of("Play"), playLook), ""),
            (OverlayElementKind.Text, Rgba.White, "PLAY"),
            (OverlayElementKind.Panel, Look(Of("Over"), overLook), ""),
            (OverlayElementKind.Panel, dim.WithAlpha(dim.A * 0.5f), ""),
            (OverlayElementKind.Text, Rgba.White, "NOTE"),
        };
        Assert.True(expected.SequenceEqual(shown.Select(e => (e.Kind, e.Color, e.Text))), $"{pointer}: {string.Join(", ", shown.Select(e => $"{e.Kind} {e.Color} '{e.Text}'"))}");
        // Play's top left corner is its centre less half its size: (270 - 100, 480 - 50) = (170,
        // 430).
        Assert.Equal(scale.ToScreen(new OverlayRect(170f, 430f, 200f, 100f)), shown[1].Rect);
        // The scene sets no corner radius for Play, so 24 reference units is what a button gets by
        // default.
        Assert.Equal(scale.ToScreen(24f), shown[1].CornerRadius);
        // Neither Note nor its parent has a ScreenRect, so the label takes the whole canvas.
        Assert.Equal(scale.ToScreen(CanvasScale.Canvas), shown[5].Rect);
    }
}
