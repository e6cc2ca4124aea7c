using System.Text.RegularExpressions;

namespace Pathfire.Engine.Content;

/// <summary>A problem in a content file, reported as one line: the file, the JSON path and what was expected.</summary>
public sealed partial class ContentException : Exception
{
    /// <summary>A value quoted in a problem is cut to this many characters (the pattern below says it too): a line is for reading, not for echoing a file.</summary>
    public const int LongestQuote = 200;

    const int LongestProblem = 1000;

    public ContentException(string file, string jsonPath, string problem)
        : base($"{Shorten(file)}: {Shorten(jsonPath)}: {Shorten(problem)}")
    {
        File = Shorten(file);
        JsonPath = Shorten(jsonPath);
        Problem = Shorten(problem);
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }

    /// <summary>The problem is the path itself (nothing there, or it leaves the folder): the place that names it is at fault, not a file.</summary>
    internal bool IsBadPath { get; init; }

    /// <summary>One line: line breaks become spaces, each long quoted value is cut, and so is the whole.</summary>
    public static string Shorten(string text)
    {
        text = text.ReplaceLineEndings(" ");
        if (text.Length <= LongestQuote) return text;
        text = LongQuote().Replace(text, m => $"{m.Groups["q"].Value}{m.Groups["keep"].Value}…{m.Groups["q"].Value}");
        return text.Length <= LongestProblem ? text : text[..LongestProblem] + "…";
    }

    // A quote opens after a space, a bracket or a colon, so that an apostrophe inside a word is not taken for one.
    [GeneratedRegex("""(?<=^|[\s(\[:])(?<q>["'])(?<keep>[^\n]{200})[^\n]*?\k<q>""")]
    private static partial Regex LongQuote();
}
