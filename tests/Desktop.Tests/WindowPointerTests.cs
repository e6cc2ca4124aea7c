/*
 * Feeds WindowPointer the button and position read in successive frames and checks what the game
 * is told. A mouse can press and move within one frame, so its press is reported where it rested
 * the frame before, and its current position from the next frame on. A finger has no resting place
 * and is reported where it touches. The pointer keeps state between updates, so the order of
 * frames matters.
 */
using System.Numerics;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Input;

namespace Pathfire.Desktop.Tests;

public class WindowPointerTests
{
    /// <summary>One frame the window reads: the button, where the pointer is, a finger or the mouse.</summary>
    public record Frame(bool Down, float X, float Y, bool Finger = false);

    public static TheoryData<string, Frame[], (bool Held, float X, float Y)[]> Cases => new()
    {
        // Resting on the start marker at (100, 800), pressed and already at (160, 740) when the frame reads it.
        { "a press and a move in one frame: the press where the mouse rested, then where it is",
            [new(false, 100, 800), new(true, 160, 740), new(true, 200, 700)],
            [(false, 100, 800), (true, 100, 800), (true, 200, 700)] },
        { "a press that does not move",
            [new(false, 100, 800), new(true, 100, 800), new(true, 130, 780)],
            [(false, 100, 800), (true, 100, 800), (true, 130, 780)] },
        { "the mouse moving while up is where it is",
            [new(false, 100, 800), new(false, 300, 500)],
            [(false, 100, 800), (false, 300, 500)] },
        { "a finger presses where it touches",
            [new(false, 100, 800), new(true, 300, 500, Finger: true), new(true, 310, 490, Finger: true)],
            [(false, 100, 800), (true, 300, 500), (true, 310, 490)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_sees_each_press_where_it_began(string _, Frame[] frames, (bool Held, float X, float Y)[] expected)
    {
        var pointer = new WindowPointer();
        var touch = new TouchInput();
        var picture = Letterbox.Fit(540, 960);
        // The query runs once, in ToArray, so the pointer is read right after the update for that
        // same frame.
        var seen = frames.Select(f =>
        {
            pointer.Update(touch, picture, f.Down, new Vector2(f.X, f.Y), f.Finger);
            return (pointer.Held, pointer.Position.X, pointer.Position.Y);
        });
        Assert.Equal(expected, seen.ToArray());
    }

    [Fact]
    public void A_press_begun_on_a_bar_beside_the_picture_is_not_the_games_even_if_it_moves_in_at_once()
    {
        var pointer = new WindowPointer();
        var touch = new TouchInput();
        var picture = Letterbox.Fit(1280, 1024);
        // The mouse rests at x = 100, on the bar, which settles where the coming press begins.
        pointer.Update(touch, picture, false, new Vector2(100, 500), finger: false);
        pointer.Update(touch, picture, true, new Vector2(640, 500), finger: false);
        Assert.False(pointer.Held);
        // Read at x = 640 the press is already inside the picture, yet it counts from the bar and
        // stays refused while the button is down.
        pointer.Update(touch, picture, true, new Vector2(650, 500), finger: false);
        Assert.False(pointer.Held);
    }
}
