/*
 * Checks what the game says when its data folder, or one of the files in it, cannot be made or
 * written. The theory puts one obstacle on disk, boots a game on that folder, then uses the store,
 * analytics and log, and compares the warnings and the store's save problem with the table. The
 * fact asks the text helper directly. Each test must create the parent folder itself, because
 * clean-up deletes it.
 */
using Pathfire.Engine.Hosting;
using Pathfire.Testing;

namespace Pathfire.Engine.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    readonly TempContent content = new TempContent().WithScenes(TempContent.EmptyScene);
    /// <summary>
    /// xUnit makes a new instance for each case, so the fresh GUID keeps one case's obstacle out of
    /// the next.
    /// </summary>
    readonly string parent = Path.Combine(Path.GetTempPath(), "pathfire-data-" + Guid.NewGuid().ToString("N"));

    string Data => Path.Combine(parent, "data");

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so a new test has to create the parent
    /// even if it needs nothing in it.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(parent, recursive: true);
    }

    // Each fault, how the folder is set up for it, the one warning it gives, and what the screen says about saving.
    public static TheoryData<string, string, string?> Faults => new()
    {
        { "a file in place of the data folder", "the data folder {data} cannot be made ({data} is a file, not a folder); progress, analytics and the log are not kept; move it away, or start the game with another data folder (--data-dir DIR)", "the data folder cannot be made ({data} is a file, not a folder)" },
        { "store.json a folder", "Progress cannot be saved: {data}/store.json cannot be written (store.json is a folder, not a file); move it away, or start the game with another data folder (--data-dir DIR); the game goes on and tries again at the next level", "store.json is a folder, not a file" },
        { "analytics.jsonl a folder", "Analytics are not kept: {data}/analytics.jsonl cannot be written (analytics.jsonl is a folder, not a file); move it away, or start the game with another data folder (--data-dir DIR)", null },
        { "pathfire.log a folder", "the log file {data}/pathfire.log cannot be opened (pathfire.log is a folder, not a file); the log goes to the terminal only; move it away, or start the game with another data folder (--data-dir DIR)", null },
    };

    // Permissions do not bite as root, where the tests run, so the refusal is handed in as the system would give it.
    [Fact]
    public void A_data_folder_that_may_not_be_made_names_the_folder_above_it_to_open_up()
    {
        Directory.CreateDirectory(parent);

        // Neither data nor deeper exists at this point, so the advice has to climb two levels to
        // the folder that does.
        var (reason, advice) = Engine.Services.DataFolderText.ForFolder(new UnauthorizedAccessException(), Path.Combine(Data, "deeper"));

        Assert.Equal("permission denied", reason);
        Assert.Equal($"make {parent} writable, or start the game with another data folder (--data-dir DIR)", advice);
    }

    [Theory, MemberData(nameof(Faults))]
    public void A_data_folder_fault_is_one_warning_naming_the_path_and_the_game_plays_on(string fault, string warning, string? saveProblem)
    {
        Directory.CreateDirectory(parent);
        switch (fault)
        {
            case "a file in place of the data folder": File.WriteAllText(Data, ""); break;
            case "store.json a folder": Directory.CreateDirectory(Path.Combine(Data, "store.json")); break;
            case "analytics.jsonl a folder": Directory.CreateDirectory(Path.Combine(Data, "analytics.jsonl")); break;
            case "pathfire.log a folder": Directory.CreateDirectory(Path.Combine(Data, "pathfire.log")); break;
        }

        using var game = new TestGame(content.Root, EngineTestKit.Types(), dataFolder: Data);
        // Must come before the boot: a warning not announced here would fail the test when the
        // game is disposed.
        game.ExpectLogged(warning.Replace("{data}", Data));
        game.Host.BootInto(0);
        game.Host.Store.SetInt("level", 2);
        game.Host.Store.Save();
        game.Host.Analytics.ProgressionEvent(Engine.Services.ProgressionStatus.Start, "a", "b", "c");
        game.Runner.Step(3);

        // Comparing the whole list also proves that the warning is not repeated by the later
        // frames and that no second one joins it.
        Assert.Equal(["warning: " + warning.Replace("{data}", Data)], game.Host.Log.RecentLines.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
        // A null in the table means that saving still works, as when only analytics or the log is
        // blocked.
        Assert.Equal(saveProblem?.Replace("{data}", Data), game.Host.Store.SaveProblem);
    }
}
