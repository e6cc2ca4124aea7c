/*
 * Pins the exact output of the Utils helpers that strip line breaks, round floats and group digits
 * with commas. Each row runs on its own and shares no state, so order does not matter. No culture
 * is set here, so the expected commas and points must come out under whatever culture the run has.
 */
namespace Pathfire.Game.Tests;

public class TextTests
{
    /// <summary>
    /// Breaks vanish with no space put in their place, form feed and the Unicode line and paragraph
    /// separators included; null comes back as null, not as an empty string.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb", "ab")]
    [InlineData("a\nb\rc", "abc")]
    [InlineData("\n\r", "")]
    [InlineData("a\fb\u2028c\u2029d", "abcd")]
    [InlineData("no breaks", "no breaks")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Line_endings_are_removed_whole(string? text, string? expected) =>
        Assert.Equal(expected, Utils.RemoveLineEndings(text));

    // Exact halves go to the even neighbour; the scaling is single precision, so 1.005f × 100 is exactly 100.5.
    [Theory]
    [InlineData(1.005f, 2, 1f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(1.2345f, 3, 1.234f)]
    [InlineData(1234.5f, -1, 1230f)]
    [InlineData(1250f, -2, 1200f)]
    [InlineData(3.14159f, 2, 3.14f)]
    public void Rounding_to_places_sends_halves_to_even(float value, int places, float expected) =>
        Assert.Equal(expected, Utils.RoundToPlaces(value, places));

    /// <summary>
    /// A float tops out near 3.4 × 10^38, so 10^39 would become infinity.
    /// </summary>
    [Fact]
    public void Rounding_refuses_places_whose_power_of_ten_leaves_single_precision() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.RoundToPlaces(1f, 39));

    /// <summary>
    /// int.MinValue has no positive int counterpart, so grouping that negates first would overflow
    /// on it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1001, "1,001")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Whole_numbers_are_grouped_in_threes(int n, string expected) =>
        Assert.Equal(expected, Utils.AddCommasToNumber(n));

    /// <summary>
    /// Rounding has to precede grouping: 999.999 becomes 1000.00 and only then needs its comma. A
    /// negative that rounds to zero loses its sign, and negative places print no decimal point.
    /// </summary>
    [Theory]
    [InlineData(1234.25f, 2, "1,234.25")]
    [InlineData(0.05f, 2, "0.05")]
    [InlineData(1234.5f, 2, "1,234.50")]
    [InlineData(999.999f, 2, "1,000.00")]
    [InlineData(0.999f, 2, "1.00")]
    [InlineData(-1234.25f, 2, "-1,234.25")]
    [InlineData(-0.001f, 2, "0.00")]
    [InlineData(0.125f, 2, "0.12")]
    [InlineData(12.5f, 0, "12")]
    [InlineData(1234567.25f, 2, "1,234,567.25")]
    [InlineData(0.0625f, 4, "0.0625")]
    [InlineData(1234.5f, -1, "1,230")]
    [InlineData(float.NaN, 2, "NaN")]
    public void Numbers_with_fractions_read_with_exactly_their_places(float value, int places, string expected) =>
        Assert.Equal(expected, Utils.AddCommasToNumber(value, places));

    [Fact]
    public void Numbers_with_fractions_default_to_two_places() =>
        Assert.Equal("3.10", Utils.AddCommasToNumber(3.1f));
}
