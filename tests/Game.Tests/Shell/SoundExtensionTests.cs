/*
 * Plays sounds and changes group settings through the sound extension methods, with real sound,
 * setting and data table services on a headless host. Clips come from a temporary assets folder
 * filled by the constructor, while the tables are read from the shipped assets. BuildSoundRoot
 * activates the services and then fills the tables, so ids resolve to rows before a test plays
 * them. Clips load in the background, so a test first gets a serial id and then steps frames until
 * that id has a slot.
 */
using System.Numerics;
using Trellis.DataTables;
using Trellis.Entities;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class SoundExtensionTests : IDisposable
{
    // Asset folder with stand-in clips for the shipped tables' music and sounds (the null audio device plays any bytes).
    private readonly string _assets = Directory.CreateTempSubdirectory("tessel-sound-assets-").FullName;

    public SoundExtensionTests()
    {
        // The paths have to match the assets named by the rows that the tests play, so playing a
        // further id may need its clip added here.
        foreach (var path in new[] { "GameMain/Music/city_drive_day.mp3", "GameMain/Music/city_drive_evening.mp3", "GameMain/Sounds/bus_engine.mp3", "GameMain/UI/UISounds/ui_click.mp3" })
        {
            var file = Path.Combine(_assets, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, [1, 2, 3, 4]);
        }
    }

    /// <summary>
    /// xUnit creates an instance for each test case, so each has its own folder. The host is
    /// disposed at the end of the test method, before the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    [Fact]
    public void Mute_and_volume_write_through_to_the_stored_settings_and_save_at_once()
    {
        using var host = new ShellHost(assetsRoot: _assets);
        var sound = BuildSoundRoot(host);

        sound.SetVolume("Music", 0.5f);
        sound.Mute("UISound", true);

        Assert.Equal(0.5f, sound.GetVolume("Music"));
        Assert.True(sound.IsMuted("UISound"));
        Assert.False(sound.IsMuted("Music"));
        // Nothing in the test asks for a save, so finding the values in a reopened store shows
        // that the setters saved them.
        var saved = host.ReopenStore();
        Assert.Equal(0.5f, saved.GetFloat("Setting.MusicVolume"));
        Assert.Equal(1, saved.GetInt("Setting.UISoundMuted"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Ambience")]
    public void A_missing_group_changes_and_stores_nothing(string? group)
    {
        using var host = new ShellHost(assetsRoot: _assets);
        var sound = BuildSoundRoot(host);

        sound.Mute(group!, true);
        sound.SetVolume(group!, 0.2f);

        // A group that does not exist reads as muted with volume 0, so callers get silence rather
        // than an exception.
        Assert.True(sound.IsMuted(group!));
        Assert.Equal(0f, sound.GetVolume(group!));
        // The count covers all keys, so a setting stored under some odd name for the missing group
        // would be noticed too.
        Assert.Equal(0, host.ReopenStore().Count);
    }

    [Fact]
    public void Each_music_replaces_the_last_with_a_crossfade_and_an_unknown_id_only_stops_it()
    {
        using var host = new ShellHost(assetsRoot: _assets);
        var sound = BuildSoundRoot(host);

        var day = sound.PlayMusic(2);
        Assert.NotNull(day);
        // The serial id is returned at once, but the slot stays null until the clip is loaded.
        host.FramesUntil(() => sound.GetSoundSlot(day.Value) != null);
        var daySlot = sound.GetSoundSlot(day.Value)!;
        Assert.Equal("Music", daySlot.Group.Name);
        Assert.True(daySlot.Source.Loop);
        Assert.Equal(64, daySlot.Priority);
        // Checked as soon as the slot appears, while the fade-in is still running; extra frames
        // before this line could let it end.
        Assert.True(daySlot.IsFading);

        var evening = sound.PlayMusic(3);
        Assert.Equal(evening, SoundExtension.MusicSerialId);
        // The old music begins to stop when the new one is requested, not when its clip arrives.
        Assert.True(daySlot.IsStopping);
        // The group has one slot: the evening music takes it once its clip is in.
        host.FramesUntil(() => sound.GetSoundSlot(evening!.Value) != null);

        // Without a row nothing new starts, yet the current music is stopped and the shared serial
        // id is cleared.
        Assert.Null(sound.PlayMusic(99));
        Assert.Null(SoundExtension.MusicSerialId);
        // The slot is still there because the music is fading out rather than being cut off.
        Assert.True(sound.GetSoundSlot(evening!.Value)!.IsStopping);
    }

    [Fact]
    public void Sounds_come_from_their_rows_an_unknown_id_plays_nothing_and_a_bound_sound_follows_its_entity()
    {
        using var host = new ShellHost(assetsRoot: _assets);
        var sound = BuildSoundRoot(host);
        var bus = host.Engine.CreateObject("Bus").AddComponent<TestEntity>();
        bus.Transform.Position = new Vector3(4f, 0f, -2f);

        Assert.Null(sound.PlaySound(999));
        Assert.Null(sound.PlayUISound(999));
        var click = sound.PlayUISound(10001);
        var engine = sound.PlaySound(4, bus);

        // The two clips load independently, so both slots are awaited before either is read.
        host.FramesUntil(() => sound.GetSoundSlot(engine!.Value) != null && sound.GetSoundSlot(click!.Value) != null);
        var engineSlot = sound.GetSoundSlot(engine!.Value)!;
        Assert.Equal("Sound", engineSlot.Group.Name);
        Assert.True(engineSlot.Source.Loop);
        Assert.Equal(0.6f, engineSlot.VolumeInSoundGroup);
        Assert.Equal("UISound", sound.GetSoundSlot(click!.Value)!.Group.Name);

        bus.Transform.Position = new Vector3(10f, 0f, 5f);
        // The source takes over the entity's new position during a frame, not at the moment of the
        // move.
        host.Frames(1);
        Assert.Equal(bus.Transform.Position, engineSlot.Source.Transform.Position);
    }

    /// <summary>
    /// Builds only the services that the extension methods need, without GameEntry or procedures.
    /// Music keeps the default agent count, which gives it the single slot that the crossfade test
    /// relies on.
    /// </summary>
    private static SoundService BuildSoundRoot(ShellHost host)
    {
        SoundService sound = null!;
        DataTableService tables = null!;
        host.BuildRoot(root =>
        {
            tables = root.AddComponent<DataTableService>();
            root.AddComponent<SettingService>().HelperTypeName = typeof(KeyValueSettingHelper).FullName;
            sound = root.AddComponent<SoundService>();
            sound.Groups =
            [
                new SoundGroupSettings { Name = "Music" },
                new SoundGroupSettings { Name = "Sound", AgentCount = 2 },
                new SoundGroupSettings { Name = "UISound", AgentCount = 2 },
            ];
        });
        Fill<DRMusic>(tables, "Music");
        Fill<DRSound>(tables, "Sound");
        Fill<DRUISound>(tables, "UISound");
        return sound;
    }

    /// <summary>
    /// Reads from the shipped assets because the temporary folder holds only clips. Asserting the
    /// parse result makes a broken table fail here instead of later as an unknown id.
    /// </summary>
    private static void Fill<TRow>(DataTableService tables, string name) where TRow : class, IDataRow, new() =>
        Assert.True(tables.ParseData(tables.CreateDataTable<TRow>()!, File.ReadAllText(Path.Combine(ShellHost.AssetsFolder, $"GameMain/DataTables/{name}.txt"))));

    private sealed class TestEntity : EntityController
    {
    }
}
