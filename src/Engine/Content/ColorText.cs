/*
 * Reads a colour from a JSON string or array, answering false with the default colour for a wrong
 * shape, length or range.
 */
using System.Globalization;
using System.Text.Json;

namespace Pathfire.Engine.Content;

/// <summary>Colours in content files: "#RRGGBB" or "#RRGGBBAA", or [r, g, b] / [r, g, b, a] in 0..1.</summary>
static class ColorText
{
    public static bool TryRead(JsonElement e, out Rgba color)
    {
        color = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits carry no alpha, so they move up a byte and get an opaque one: #FF8000
            // becomes 0xFF8000FF, the layout eight digits already have.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            color = Rgba.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4)) return false;
        // Alpha starts at 1, so an array of three numbers gives an opaque colour.
        Span<float> c = [0f, 0f, 0f, 1f];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || n.GetDouble() is < 0 or > 1) return false;
            c[i++] = (float)n.GetDouble();
        }
        color = new Rgba(c[0], c[1], c[2], c[3]);
        return true;
    }
}
