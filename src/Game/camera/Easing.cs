using System.Globalization;

namespace Pathfire.Game;

/// <summary>
/// Named easing curves that map a progress u (normally in [0, 1], never clamped) to an eased value. A curve string such
/// as ",In|" or "InOut|3,Sin|0.1" lists curves separated by ",", each a name and an optional modifier after "|"; it is
/// parsed once and kept in a process-wide cache keyed by its exact text, so that evaluating it each frame costs one
/// lookup and a few arithmetic operations and allocates nothing. Main thread only: the cache has no lock.
/// </summary>
public static class Easing
{
    public static readonly string Linear = ",Linear|";
    public static readonly string In = ",In|";
    public static readonly string Out = ",Out|";
    public static readonly string InOut = ",InOut|";
    public static readonly string Sin = ",Sin|";
    public static readonly string SinIn = ",SinIn|";
    public static readonly string SinOut = ",SinOut|";

    const float Pi = 3.1415927f;
    const float TwoPi = 6.2831855f;
    const NumberStyles ModifierStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    // Created by the first list-form evaluation; it only grows, one entry per distinct curve string.
    static Dictionary<string, EasingCachedCurve>? cache;

    internal static IReadOnlyDictionary<string, EasingCachedCurve>? Cache => cache;

    /// <summary>
    /// Applies the curves of each curve string in turn, each to the output of the one before; an empty list returns
    /// <paramref name="u"/>. A curve string seen for the first time is parsed and cached (this allocates); after that
    /// the call allocates nothing. Throws <see cref="ArgumentNullException"/> for a null entry.
    /// </summary>
    public static float Ease(float u, ReadOnlySpan<string> curveParams)
    {
        cache ??= new Dictionary<string, EasingCachedCurve>(StringComparer.Ordinal);
        float value = u;
        for (int i = 0; i < curveParams.Length; i++)
        {
            string? curveString = curveParams[i];
            if (curveString is null) throw new ArgumentNullException(nameof(curveParams), $"Curve string {i} of the list is null.");
            if (!cache.TryGetValue(curveString, out var parsed)) parsed = EaseParse(curveString);
            value = EaseP(value, parsed);
        }
        return value;
    }

    /// <summary>
    /// Applies the one curve named <paramref name="curve"/> (a bare name such as "In", not a curve string) with modifier
    /// <paramref name="mod"/> (NaN: the curve's default). An unknown name returns <paramref name="u"/>.
    /// </summary>
    public static float Ease(float u, string curve, float mod) => EaseP(u, curve, mod);

    static EasingCachedCurve EaseParse(string curveIn)
    {
        var parsed = new EasingCachedCurve();
        foreach (string item in curveIn.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = item.Split('|');
            parsed.curves.Add(parts[0]);
            parsed.mods.Add(parts.Length > 1 && float.TryParse(parts[1], ModifierStyle, CultureInfo.CurrentCulture, out float mod)
                ? mod
                : float.NaN);
        }
        cache!.Add(curveIn, parsed);
        return parsed;
    }

    static float EaseP(float u, EasingCachedCurve ec)
    {
        for (int i = 0; i < ec.curves.Count; i++)
            u = EaseP(u, ec.curves[i], ec.mods[i]);
        return u;
    }

    static float EaseP(float u, string curve, float mod) => curve switch
    {
        "Linear" => u,
        "In" => MathF.Pow(u, OrDefault(mod, 2f)),
        "Out" => 1f - MathF.Pow(1f - u, OrDefault(mod, 2f)),
        "InOut" => u <= 0.5f
            ? 0.5f * MathF.Pow(2f * u, OrDefault(mod, 2f))
            : 0.5f + 0.5f * (1f - MathF.Pow(1f - 2f * (u - 0.5f), OrDefault(mod, 2f))),
        "Sin" => u + OrDefault(mod, 0.15f) * MathF.Sin(TwoPi * u),
        "SinIn" => 1f - MathF.Cos(u * Pi * 0.5f),
        "SinOut" => MathF.Sin(u * Pi * 0.5f),
        _ => u,
    };

    static float OrDefault(float mod, float fallback) => float.IsNaN(mod) ? fallback : mod;
}
