using System.Numerics;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public sealed class LetterboxTests
{
    public static TheoryData<int, int, Letterbox> Pictures => new()
    {
        { 540, 960, new(0, 0, 540, 960) },
        { 400, 960, new(0, 0, 400, 960) },      // narrower than portrait: all of it, the camera fits the play area
        { 1280, 1024, new(352, 0, 576, 1024) }, // a landscape screen: a centred portrait strip
        { 1920, 1080, new(656, 0, 608, 1080) },
        { 600, 900, new(47, 0, 506, 900) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_window_wider_than_portrait_gets_a_centred_portrait_picture(int width, int height, Letterbox expected)
    {
        Assert.Equal(expected, Letterbox.Fit(width, height));
    }

    [Theory]
    [InlineData(352f, 0f, 0f, 0f)]          // the picture's top-left corner
    [InlineData(640f, 512f, 288f, 512f)]    // the screen's centre is the picture's
    [InlineData(100f, 500f, 0f, 500f)]      // on the left bar: held to the picture's edge
    [InlineData(1270f, 2000f, 575f, 1023f)] // past the bottom right
    public void Window_points_map_into_the_full_screen_picture(float x, float y, float pictureX, float pictureY)
    {
        var picture = Letterbox.Fit(1280, 1024);
        Assert.Equal(new Vector2(pictureX, pictureY), picture.ToPicture(new Vector2(x, y)));
        Assert.Equal(x is >= 352f and < 928f && y < 1024f, picture.Contains(new Vector2(x, y)));
    }
}
