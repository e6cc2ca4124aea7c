/*
 * Checks that integers saved to a JSON file come back, and that the file survives interrupted,
 * damaged and failed writes. SetInt changes only the values in memory; Save writes them to a
 * ".tmp" file beside the store, which then takes the store's place. The tests read results through
 * a new store on the same path, so they see the disk and not the first store's memory. Damage is
 * found when a store is constructed, while write trouble shows in Save's result and SaveProblem.
 */
using Pathfire.Engine.Services;

namespace Pathfire.Engine.Tests.Services;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "pathfire-store-" + Guid.NewGuid().ToString("N"));
    readonly Log log = new(null);

    string StoreFile => Path.Combine(folder, "store.json");

    public KeyValueStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Saved_values_come_back_and_no_temporary_file_is_left()
    {
        var store = new KeyValueStore(StoreFile, log);
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(7, store.GetInt("currentLevel", 7));
        store.SetInt("currentLevel", 3);
        store.Save();

        var again = new KeyValueStore(StoreFile, log);
        Assert.Equal(3, again.GetInt("currentLevel", 1));
        // The whole folder is listed, so a leftover under any name would fail the test.
        Assert.Equal(["store.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_value_set_but_not_saved_is_not_on_disk()
    {
        var store = new KeyValueStore(StoreFile, log);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        Assert.Equal(1, new KeyValueStore(StoreFile, log).GetInt("a"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_even_over_a_leftover_temporary_file()
    {
        // Stands for a save that was cut short: its text must neither be taken for stored values
        // nor block the next save.
        File.WriteAllText(StoreFile + ".tmp", "half-writ");
        var store = new KeyValueStore(StoreFile, log);
        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, new KeyValueStore(StoreFile, log).GetInt("a"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
    }

    /// <summary>
    /// Each row pairs a file's text with the reason the log must give. A cut-off object and an
    /// empty file both fail as JSON; 1.5 is valid JSON but no integer.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "{\"currentLevel\": 4", "not valid JSON" },
        { "[1, 2]", "not a JSON object" },
        { "{\"currentLevel\": \"four\"}", "\"currentLevel\" is not a 32-bit integer" },
        { "{\"currentLevel\": 1.5}", "\"currentLevel\" is not a 32-bit integer" },
        { "", "not valid JSON" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_logged_and_replaced_by_defaults(string text, string reason)
    {
        File.WriteAllText(StoreFile, text);
        var store = new KeyValueStore(StoreFile, log);
        Assert.False(store.HasKey("currentLevel"));
        // The file is moved during construction, before any Save, and its text is kept unchanged
        // under the new name.
        Assert.False(File.Exists(StoreFile));
        Assert.Equal(text, File.ReadAllText(StoreFile + ".damaged"));
        var line = Assert.Single(log.RecentLines);
        Assert.Contains("is damaged", line);
        Assert.Contains(reason, line);

        File.WriteAllText(StoreFile, text);
        _ = new KeyValueStore(StoreFile, log);
        Assert.True(File.Exists(StoreFile + ".damaged.1"), "a second damaged file must not overwrite the first");
    }

    [Fact]
    public void A_save_on_a_full_disk_keeps_the_stored_file_says_why_once_and_the_next_save_tries_again()
    {
        var store = new KeyValueStore(StoreFile, log);
        store.SetInt("currentLevel", 3);
        store.Save();
        store.SetInt("currentLevel", 4);

        // A failed save must remove the temporary file: otherwise creating the link again in the
        // second round would throw. The device exists only on Linux, so the test needs that
        // system.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // Every write to this device fails with "no space left on device".
            File.CreateSymbolicLink(StoreFile + ".tmp", "/dev/full");
            Assert.False(store.Save());
        }

        Assert.Equal("no space left on the disk", store.SaveProblem);
        Assert.Equal(3, new KeyValueStore(StoreFile, log).GetInt("currentLevel"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
        // Two saves failed but only one line was logged, so a repeated problem is not reported
        // again.
        var warning = Assert.Single(log.RecentLines);
        Assert.Equal($"warning: Progress cannot be saved: {StoreFile} cannot be written (no space left on the disk); free some space on the disk; the game goes on and tries again at the next level", warning);

        // With no link in the way the save succeeds and writes the 4, which the store kept in
        // memory through both failures.
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem);
        Assert.Equal(4, new KeyValueStore(StoreFile, log).GetInt("currentLevel"));
    }

    [Fact]
    public void A_store_file_that_is_a_folder_is_left_alone_and_named()
    {
        Directory.CreateDirectory(StoreFile);
        var store = new KeyValueStore(StoreFile, log);
        store.SetInt("a", 1);

        // Construction and SetInt accept the folder; only Save reports it, by its result and not
        // by an exception.
        Assert.False(store.Save());
        Assert.Equal("store.json is a folder, not a file", store.SaveProblem);
        Assert.True(Directory.Exists(StoreFile));
    }
}
