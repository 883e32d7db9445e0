using Cobble.Storage;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Storage;

/// <summary>The store held by an engine writes its changes by itself, in the background, at the end of the frame that made them.</summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class KeyValueStoreWriteBehindTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.Combine("data", KeyValueStore.DefaultFileName);

    private Engine NewEngine(KeyValueStore store) => new(new EngineOptions
    {
        Clock = new ManualClock(),
        AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        Store = store,
    });

    [Fact]
    public void A_change_reaches_the_file_at_the_end_of_its_frame_without_a_save_call()
    {
        var store = new KeyValueStore(StorePath);
        using var engine = NewEngine(store);
        engine.StepFrame(1f / 60f);
        Assert.False(File.Exists(StorePath));

        store.SetInt("MyBus", 3);
        store.SetString("Setting.Language", "English");
        engine.StepFrame(1f / 60f);
        // Only what that frame's end started is awaited here: without it nothing would be written.
        store.WaitForPendingWrite();

        var reopened = new KeyValueStore(StorePath);
        Assert.Equal(3, reopened.GetInt("MyBus"));
        Assert.Equal("English", reopened.GetString("Setting.Language"));
        Assert.False(store.IsDirty);

        // Frames without a change write nothing.
        var written = File.GetLastWriteTimeUtc(StorePath);
        File.SetLastWriteTimeUtc(StorePath, written.AddMinutes(-5));
        for (var i = 0; i < 5; i++) engine.StepFrame(1f / 60f);
        store.WaitForPendingWrite();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(StorePath));
        // ... and allocate nothing: the frame loop asks every frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) store.SaveBehind();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Later_changes_are_written_after_the_running_write_and_a_save_is_never_undone_by_an_older_one()
    {
        var store = new KeyValueStore(StorePath);
        using var engine = NewEngine(store);
        for (var level = 1; level <= 30; level++)
        {
            store.SetInt("MyLevel", level);
            engine.StepFrame(1f / 60f);
            if (level % 7 == 0) Assert.True(store.Save());
        }
        store.SetInt("MyLevel", 31);
        Assert.True(store.Save());
        for (var i = 0; i < 3; i++) engine.StepFrame(1f / 60f);
        store.WaitForPendingWrite();

        Assert.Equal(31, new KeyValueStore(StorePath).GetInt("MyLevel"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_write_that_fails_is_not_tried_again_every_frame_but_the_next_change_tries_again()
    {
        // A folder where the file should be: every write fails.
        Directory.CreateDirectory(StorePath);
        var store = new KeyValueStore(StorePath);
        using var engine = NewEngine(store);
        var sink = new LogCapture();
        Cobble.Logging.Log.AddSink(sink);
        try
        {
            store.SetInt("MyLevel", 2);
            for (var i = 0; i < 20; i++)
            {
                engine.StepFrame(1f / 60f);
                store.WaitForPendingWrite();
            }
            Assert.Single(sink.Matching("could not save settings to '" + StorePath));
            Assert.True(store.IsDirty);

            store.SetInt("MyLevel", 3);
            engine.StepFrame(1f / 60f);
            store.WaitForPendingWrite();
            Assert.Equal(2, sink.Matching("could not save settings to '" + StorePath).Count);
        }
        finally
        {
            Cobble.Logging.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_choice_that_starts_a_scene_load_is_on_its_way_to_disk_before_the_load_begins()
    {
        var store = new KeyValueStore(StorePath);
        using var engine = NewEngine(store);
        var scenes = new Cobble.Scenes.CodeSceneSource();
        engine.Scenes.AddSource(scenes);
        int? onDiskWhileLoading = null;
        // A game killed while the level builds keeps only what was written before: the build looks at the disk.
        scenes.Add("Level 3", e =>
        {
            store.WaitForPendingWrite();
            onDiskWhileLoading = File.Exists(StorePath) ? new KeyValueStore(StorePath).GetInt("MyLevel") : 0;
            return [e.CreateDetached("Level 3 root")];
        });
        engine.StepFrame(1f / 60f);

        // As the level button does: the choice and the load in one frame.
        store.SetInt("MyLevel", 3);
        engine.Scenes.Load("Level 3");
        engine.StepFrame(1f / 60f);

        Assert.Equal("Level 3", engine.Scenes.ActiveScene?.Name);
        Assert.Equal(3, onDiskWhileLoading);
    }
}
