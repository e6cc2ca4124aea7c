/*
 * Checks both ways into Easing: a list of curve strings, which are parsed and kept in Cache, and a
 * single curve name with its modifier, which is not parsed. In a curve string commas separate the
 * curves and a bar separates a name from its modifier; each curve works on the result of the one
 * before. Cache keeps its entries from test to test, so the tests that look into it call Ease
 * first and assume nothing about what else it holds.
 */
namespace Pathfire.Game.Tests.Camera;

// One class on purpose: the curve cache is process-wide and unlocked, so its tests must not run in parallel.
public class EasingTests
{
    const float Tolerance = 1e-5f;

    /// <summary>
    /// Each row holds a curve string, the progress u and the expected result. For ",In|,Out|" at
    /// 0.5, In gives 0.5² = 0.25 and Out gives 1 - 0.75² = 0.4375. The Sin rows add the modifier
    /// times sin(2πu): 0.25 becomes 0.4 with the default of 0.15 and 0.75 with 0.5.
    /// </summary>
    public static TheoryData<string, float, float> CurveStrings => new()
    {
        { "In", 0.5f, 0.25f },
        { "In", 1f, 1f },
        { "In|3", 0.5f, 0.125f },
        { ",In|", 0.5f, 0.25f },
        { "In|", 0.5f, 0.25f },
        { "Out", 0.5f, 0.75f },
        { "SinIn", 0.5f, 0.29289322f },
        { "SinOut", 0.5f, 0.70710677f },
        { "Sin", 0.25f, 0.4f },
        { "Sin|0.5", 0.25f, 0.75f },
        { "Linear|9", 0.3f, 0.3f },
        { "InOut|3", 0.25f, 0.0625f },
        { "InOut|3", 0.75f, 0.9375f },
        { ",In|,Out|", 0.5f, 0.4375f },
        { "InOut|3,Sin|0.1", 0.25f, 0.10076834f },
        // Names match exactly: wrong case, spaces and empty names pass the value through.
        { "in", 0.5f, 0.5f },
        { " In", 0.5f, 0.5f },
        { "In, Out", 0.5f, 0.25f },
        { "|3", 0.5f, 0.5f },
        // Unreadable or missing modifiers take the default; parts after the second are ignored.
        { "In|abc", 0.5f, 0.25f },
        { "In|3|9", 0.5f, 0.125f },
        { "In| 3 ", 0.5f, 0.125f },
        { "In|+3e0", 0.5f, 0.125f },
        { "In|1,000", 0.5f, 0.5f }, // the comma splits the items first: "In|1", then the unknown name "000"
        { "", 0.7f, 0.7f },
        { ",,", 0.7f, 0.7f },
        // u is not clamped.
        { "In", -0.5f, 0.25f },
        { "Out", 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(CurveStrings))]
    public void Curve_strings_evaluate_their_curves_in_order(string curveString, float u, float expected) =>
        Assert.Equal(expected, Easing.Ease(u, [curveString]), Tolerance);

    /// <summary>
    /// The two halves of the curve meet here, where the powered term is 1 and stays 1 for any
    /// modifier, so the result is compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(7.5f)]
    public void InOut_at_exactly_one_half_is_one_half_for_every_modifier(float mod) =>
        Assert.Equal(0.5f, Easing.Ease(0.5f, "InOut", mod));

    /// <summary>
    /// A negative base has no real power of 2.5, whereas the default of 2 gives 0.25 for the same
    /// u.
    /// </summary>
    [Fact]
    public void Non_integer_power_of_a_negative_progress_is_NaN() =>
        Assert.True(float.IsNaN(Easing.Ease(-0.5f, ["In|2.5"])));

    [Fact]
    public void Named_curve_strings_are_complete_curve_strings()
    {
        // Paired by index with the names below, so both arrays must keep the same order.
        string[] named = [Easing.Linear, Easing.In, Easing.Out, Easing.InOut, Easing.Sin, Easing.SinIn, Easing.SinOut];
        string[] names = ["Linear", "In", "Out", "InOut", "Sin", "SinIn", "SinOut"];
        for (int i = 0; i < named.Length; i++)
            Assert.Equal(Easing.Ease(0.3f, names[i], float.NaN), Easing.Ease(0.3f, [named[i]]));
    }

    /// <summary>
    /// The order matters: Out before In would give 0.75² = 0.5625.
    /// </summary>
    [Fact]
    public void Several_curve_strings_apply_one_after_another() =>
        Assert.Equal(0.4375f, Easing.Ease(0.5f, [Easing.In, Easing.Out]), Tolerance);

    [Fact]
    public void An_empty_list_returns_u() => Assert.Equal(0.3f, Easing.Ease(0.3f, []));

    /// <summary>
    /// NaN as the modifier asks for the curve's default, so In squares 0.5, while 3 cubes it.
    /// </summary>
    [Theory]
    [InlineData("In", float.NaN, 0.25f)]
    [InlineData("In", 3f, 0.125f)]
    [InlineData(",In|", 2f, 0.5f)] // a curve string is not a name
    [InlineData("Sin", float.NaN, 0.5f)] // sin(π) in single precision is about -8.7e-8
    public void Named_form_applies_one_curve_without_parsing(string curve, float mod, float expected) =>
        Assert.Equal(expected, Easing.Ease(0.5f, curve, mod), Tolerance);

    [Fact]
    public void Parsing_keeps_each_name_with_its_modifier()
    {
        const string curveString = "InOut|3,Sin|0.1,,Out";
        // Called only to fill the cache; the result does not matter.
        Easing.Ease(0f, [curveString]);

        var parsed = Easing.Cache![curveString];
        // The empty item between the two commas leaves no entry, so Out moves up to index 2 in
        // both arrays.
        Assert.Equal(["InOut", "Sin", "Out"], parsed.curves);
        Assert.Equal(3f, parsed.mods[0]);
        Assert.Equal(0.1f, parsed.mods[1]);
        // A missing modifier is stored as NaN, not as the curve's default value.
        Assert.True(float.IsNaN(parsed.mods[2]));
    }

    [Fact]
    public void A_curve_string_is_parsed_once_and_keyed_by_its_exact_text()
    {
        // Both texts describe the same curve, yet each must get an entry of its own.
        string[] curveStrings = ["In|4.25", ",In|4.25|"];
        float first = Easing.Ease(0.5f, curveStrings);
        var cached = Easing.Cache!;
        // Counted after the first call, since other tests may have left entries behind.
        int count = cached.Count;
        var entry = cached["In|4.25"];

        float second = Easing.Ease(0.5f, curveStrings);

        Assert.Equal(first, second);
        Assert.Equal(count, cached.Count);
        // The same object, not merely an equal one, shows that the second call did not parse the
        // text again.
        Assert.Same(entry, cached["In|4.25"]);
        Assert.NotSame(entry, cached[",In|4.25|"]);
    }

    [Fact]
    public void A_null_curve_string_is_refused() =>
        Assert.Throws<ArgumentNullException>(() => Easing.Ease(0.5f, [null!]));
}
