using System.Text.RegularExpressions;

namespace Pathfire.Engine.Content;

/// <summary>The JSON paths that problems name: a key that is not a plain name is bracketed, so a path stays one word.</summary>
static partial class JsonPaths
{
    public static string Member(string path, string key) =>
        PlainName().IsMatch(key) ? $"{path}.{key}" : $"{path}['{key.Replace("\\", "\\\\").Replace("'", "\\'")}']";

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex PlainName();
}
