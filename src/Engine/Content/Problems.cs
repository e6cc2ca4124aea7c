namespace Pathfire.Engine.Content;

/// <summary>Where content problems go: thrown at once when loading, or collected one line each when validating.</summary>
internal sealed class Problems
{
    readonly List<string>? collected;

    Problems(List<string>? collected) => this.collected = collected;

    public static Problems Throwing() => new(null);
    public static Problems Collecting(List<string> into) => new(into);

    public void Report(string file, string jsonPath, string problem)
    {
        if (collected == null) throw new ContentException(file, jsonPath, problem);
        collected.Add(new ContentException(file, jsonPath, problem).Message);
    }

    public void Report(ContentException e)
    {
        if (collected == null) throw e;
        if (!collected.Contains(e.Message)) collected.Add(e.Message);
    }
}
