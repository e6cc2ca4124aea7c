namespace Pathfire.Engine.Content;

/// <summary>A problem in a content file, reported as one line: the file, the JSON path and what was expected.</summary>
public sealed class ContentException : Exception
{
    /// <summary>A value quoted in a problem is cut to this many characters: a line is for reading, not for echoing a file.</summary>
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
        text = CutLongQuotes(text);
        return text.Length <= LongestProblem ? text : text[..LongestProblem] + "…";
    }

    /// <summary>
    /// Each quoted value longer than <see cref="LongestQuote"/> keeps its first characters and "…". A quote opens after a
    /// space, a bracket or a colon, so that an apostrophe inside a word is not taken for one. One pass over the text:
    /// a 200,000-character value quoted in a problem met in hundreds of places costs nothing to speak of.
    /// </summary>
    static string CutLongQuotes(string text)
    {
        var cut = new System.Text.StringBuilder();
        int copied = 0;
        bool noDoubleLeft = false, noSingleLeft = false;
        for (int i = 0; i < text.Length; i++)
        {
            char q = text[i];
            if (q is not ('"' or '\'') || (q == '"' ? noDoubleLeft : noSingleLeft)) continue;
            if (i > 0 && !char.IsWhiteSpace(text[i - 1]) && text[i - 1] is not ('(' or '[' or ':')) continue;
            int from = i + 1 + LongestQuote;
            int close = from < text.Length ? text.IndexOf(q, from) : -1;
            if (close < 0)
            {
                // No quote of this kind after here can be long enough to close either.
                if (q == '"') noDoubleLeft = true;
                else noSingleLeft = true;
                continue;
            }
            cut.Append(text, copied, i + 1 - copied).Append(text, i + 1, LongestQuote).Append('…').Append(q);
            copied = close + 1;
            i = close;
        }
        return copied == 0 ? text : cut.Append(text, copied, text.Length - copied).ToString();
    }
}
