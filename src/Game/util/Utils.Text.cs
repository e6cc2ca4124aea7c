using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Pathfire.Game;

public static partial class Utils
{
    /// <summary>Largest |places| for which 10^places is a finite, non-zero single-precision number.</summary>
    public const int MaxRoundingPlaces = 38;

    /// <summary>
    /// <paramref name="sIn"/> without any "\r\n", "\n", "\r", form feed, line separator (U+2028) or paragraph separator
    /// (U+2029); a null or empty text is returned as it is.
    /// </summary>
    [return: NotNullIfNotNull(nameof(sIn))]
    public static string? RemoveLineEndings(string? sIn)
    {
        if (string.IsNullOrEmpty(sIn)) return sIn;
        return sIn.Replace("\r\n", "", StringComparison.Ordinal)
            .Replace("\n", "", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal)
            .Replace("\f", "", StringComparison.Ordinal)
            .Replace("\u2028", "", StringComparison.Ordinal)
            .Replace("\u2029", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="f"/> rounded to <paramref name="places"/> decimal places (0 or negative: to units, tens, hundreds…),
    /// an exact half going to the even neighbour. The scaling runs in single precision, so the float nearest 1.005 gives 1
    /// (1.005f × 100 is exactly 100.5) and 0.125 gives 0.12. |places| must not exceed <see cref="MaxRoundingPlaces"/>.
    /// </summary>
    public static float RoundToPlaces(float f, int places = 2)
    {
        if (places < -MaxRoundingPlaces || places > MaxRoundingPlaces)
            throw new ArgumentOutOfRangeException(nameof(places), places, $"Decimal places must be within ±{MaxRoundingPlaces}.");
        float m = MathF.Pow(10f, places);
        return MathF.Round(m * f, MidpointRounding.ToEven) / m;
    }

    /// <summary>
    /// <paramref name="n"/> in decimal with its digits grouped in threes by ",", such as "1,234,567"; a negative number
    /// reads as its magnitude grouped the same way after a leading "-" ("-1,234").
    /// </summary>
    public static string AddCommasToNumber(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="f"/> rounded by <see cref="RoundToPlaces"/> and written as a player reads it: a "-" for negative
    /// values, the whole part grouped as in <see cref="AddCommasToNumber(int)"/>, then "." and exactly
    /// <paramref name="places"/> fraction digits with leading zeros kept (0.05 → "0.05", 1234.5 → "1,234.50"). Rounding
    /// carries into the whole part (999.999 → "1,000.00"), and a value that rounds to zero has no sign. With 0 or negative
    /// places there is no point or fraction. NaN and values too large to scale read "NaN", "Infinity" or "-Infinity".
    /// </summary>
    public static string AddCommasToNumber(float f, int places = 2)
    {
        float rounded = RoundToPlaces(f, places);
        if (rounded == 0f) rounded = 0f; // drops the sign of a negative zero
        // The float nearest a value of `places` decimals prints back as that value at `places` digits.
        return ((double)rounded).ToString("N" + System.Math.Max(places, 0).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
