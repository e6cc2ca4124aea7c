using System.Security.Cryptography;
using System.Text;

namespace Pathfire.Engine.Content;

/// <summary>Short fingerprints of content files, so that a replay can tell whether it meets the content it was recorded on.</summary>
public static class ContentHash
{
    /// <summary>The first 64 bits of the SHA-256 of <paramref name="text"/> in UTF-8, as 16 hex digits.</summary>
    public static string OfText(string text)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(text), digest);
        return Convert.ToHexStringLower(digest[..8]);
    }

    /// <summary>The hash of the file at <paramref name="relativePath"/> under <paramref name="root"/> as the game would read it; null when it is not there.</summary>
    public static string? OfFile(string root, string relativePath)
    {
        string? full = ContentPaths.Resolve(Path.GetFullPath(root), relativePath);
        if (full == null || !File.Exists(full)) return null;
        return OfText(ContentFiles.Read(full, relativePath));
    }

    /// <summary>One fingerprint of a set of files: their paths and hashes in ordinal order of path.</summary>
    public static string OfSet(IEnumerable<KeyValuePair<string, string>> files)
    {
        var text = new StringBuilder();
        foreach (var (path, hash) in files.OrderBy(f => f.Key, StringComparer.Ordinal)) text.Append(path).Append('\0').Append(hash).Append('\n');
        return OfText(text.ToString());
    }
}
