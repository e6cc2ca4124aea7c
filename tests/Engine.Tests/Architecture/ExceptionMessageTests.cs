using System.Text.RegularExpressions;

namespace Pathfire.Engine.Tests.Architecture;

public partial class ExceptionMessageTests
{
    // A message is a lower-case fragment without a closing full stop, so that it reads the same wherever it is
    // quoted: alone, after a file and JSON path, or inside a longer line.
    [GeneratedRegex("""new \w*Exception\(\$?"(?<message>(?:[^"\\]|\\.)*)"[,)]""")]
    private static partial Regex ThrownMessage();

    [Fact]
    public void Every_exception_message_in_the_source_is_a_lower_case_fragment()
    {
        var src = Path.Combine(Repository.Root(), "src");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in ThrownMessage().Matches(lines[i]))
                {
                    var message = m.Groups["message"].Value;
                    if (message.Length > 0 && (char.IsUpper(message[0]) || message.EndsWith('.')))
                        offenders.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: \"{message}\"");
                }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
