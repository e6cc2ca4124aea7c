/*
 * Turns a content file's text into a JsonDocument and walks the parsed tree for repeated keys,
 * which the parser itself lets through. Faults go to the given Problems, so its mode decides the
 * outcome: throwing ends the parse at the first fault, while collecting yields null for bad syntax
 * but still returns a document with repeated keys. The caller owns the returned document and must
 * dispose it.
 */
using System.Text.Json;

namespace Pathfire.Engine.Content;

/// <summary>Every content file's JSON: parsed leniently (comments, trailing commas) but strictly about keys given twice, and described in problems.</summary>
static class ContentJson
{
    public static JsonDocument? Parse(string text, string file, Problems problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from 0, hence the + 1; the column is in bytes,
            // so it runs ahead of the characters after non-ASCII text.
            problems.Report(file, "$", $"not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: {FirstSentence(e.Message)}");
            return null;
        }
        try
        {
            ReportDuplicateKeys(doc.RootElement, "$", file, problems);
        }
        catch (ContentException)
        {
            // A throwing Problems leaves the walk this way, and the caller never receives the
            // document to dispose.
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>A key given twice in one object is an error: the reader would keep one value and silently drop the other.</summary>
    static void ReportDuplicateKeys(JsonElement element, string path, string file, Problems problems)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in element.EnumerateArray()) ReportDuplicateKeys(item, $"{path}[{i++}]", file, problems);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        var seen = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // The first value stays in the dictionary, so a third "a" is again compared with the
            // first.
            if (seen.TryGetValue(property.Name, out var first))
                problems.Report(file, path, $"the key \"{property.Name}\" is given twice in this object ({Describe(first)}, then {Describe(property.Value)}); keep one");
            else seen[property.Name] = property.Value;
            ReportDuplicateKeys(property.Value, JsonPaths.Member(path, property.Name), file, problems);
        }
    }

    static string FirstSentence(string message)
    {
        // The parser's message goes on with its own position after the first sentence, which the
        // report already gives.
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
