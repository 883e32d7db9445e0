/*
 * Checks which log entries a KeyValueStore writes on opening and saving. Each test opens a
 * LogTestScope before the store does anything, provokes one outcome in its own temporary folder,
 * and searches the captured entries by path, so messages about other files don't count.
 */
using Cobble.Logging;
using Cobble.Storage;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Storage;

/// <summary>What the store tells the log; in the log collection because it listens to the global log.</summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class KeyValueStoreReportingTests
{
    [Fact]
    public void A_damaged_file_is_reported_as_a_warning_naming_both_files()
    {
        using var folder = new TempFolder();
        using var log = new LogTestScope();
        string path = folder.Combine("settings.kv");
        File.WriteAllText(path, "{ torn");

        _ = new KeyValueStore(path);

        // The closing quote ties the search to the store path itself, as the aside name continues
        // with ".corrupt-1" at that point.
        var warning = Assert.Single(log.Sink.Matching(path + "'"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal(LogChannel.Engine, warning.Channel);
        Assert.Contains(path + ".corrupt-1", warning.Message);
    }

    [Fact]
    public void A_failed_save_is_reported_as_an_error_with_the_cause()
    {
        using var folder = new TempFolder();
        using var log = new LogTestScope();
        string path = folder.Combine("settings.kv");
        var store = new KeyValueStore(path);
        // A folder sitting at the temp file's path makes the save fail.
        Directory.CreateDirectory(path + ".tmp");
        store.SetInt("k", 1);

        Assert.False(store.Save());

        var error = Assert.Single(log.Sink.Matching(path));
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.NotNull(error.Exception);
    }

    [Fact]
    public void A_quiet_open_and_a_good_save_log_nothing()
    {
        using var folder = new TempFolder();
        using var log = new LogTestScope();
        string path = folder.Combine("settings.kv");
        var store = new KeyValueStore(path);
        store.SetInt("k", 1);
        Assert.True(store.Save());
        _ = new KeyValueStore(path);

        // Searching for the folder catches messages about any file in it. The first open finds no
        // file and the second finds a good one; neither may log.
        Assert.Empty(log.Sink.Matching(folder.Path));
    }
}
