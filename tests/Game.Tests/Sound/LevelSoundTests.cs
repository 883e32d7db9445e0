using Cobble.Audio.Mixing;
using TesselGame.Tests.Flow;
using Trellis.Sound;

namespace TesselGame.Tests.Sounds;

/// <summary>
/// What a player hears, measured on the offline mix: a level's first seconds sound in their groups, and the
/// master volume ("volume") and the groups' volumes and mutes act on what comes out.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class LevelSoundTests
{
    private const float Heard = 0.01f;

    // The "Sound" group's clips that level 1's first 20 s play when the autopilot drives: the hum, the indicator's
    // tick towards the first stop, the doors opening and the passengers' chime there, and the horn (pressed at 5 s).
    // (The doors close and the parked chime sounds later in the level.)
    private static readonly string[] SoundGroupClips =
        [GameSounds.EngineHum, GameSounds.IndicatorTick, GameSounds.Door, GameSounds.PassengerChime, GameSounds.Horn];

    /// <summary>Level 1 driven by the autopilot for 20 s, the horn pressed at 5 s; the clips' peaks in the mix.</summary>
    private static Dictionary<string, float> FirstTwentySeconds(MixRig rig)
    {
        rig.Load("Level 1");
        rig.Engine.StepFrame(MixRig.Step);
        var buses = new List<BusController>();
        rig.Engine.FindAll(buses);
        rig.Engine.CreateObject("Autopilot Session").AddComponent<AutopilotSession>();
        var horn = buses[0].Owner.GetComponentInChildren<HornScript>();
        Assert.NotNull(horn);
        rig.Run(20f, t =>
        {
            if (Math.Abs(t - 5f) < MixRig.Step / 2) horn.HornOn();
        });
        return rig.Peaks();
    }

    private static float Music(Dictionary<string, float> peaks) =>
        peaks.Where(p => p.Key.StartsWith("city_drive_", StringComparison.Ordinal)).Select(p => p.Value).DefaultIfEmpty().Max();

    public static TheoryData<string, string?, bool, bool> Mutes => new()
    {
        // what, muted group, the "Sound" group's clips heard, the level's music heard
        { "nothing muted", null, true, true },
        { "\"Sound\" muted", GameOptions.SoundGroup, false, true },
        { "\"Music\" muted", GameOptions.MusicGroup, true, false },
    };

    [Theory]
    [MemberData(nameof(Mutes))]
    public void A_levels_first_twenty_seconds_sound_the_engine_indicator_doors_chime_and_horn_in_Sound_and_the_music_in_Music(string what, string? muted, bool sounds, bool music)
    {
        using var rig = new MixRig(groups: s =>
        {
            if (muted != null) s.GetSoundGroup(muted)!.Mute = true;
        });
        var peaks = FirstTwentySeconds(rig);

        foreach (var clip in SoundGroupClips)
        {
            var peak = peaks.GetValueOrDefault(clip);
            Assert.True(sounds ? peak > Heard : peak == 0f, $"{what}: {clip} peaked at {peak}");
        }
        Assert.True(music ? Music(peaks) > Heard : Music(peaks) == 0f, $"{what}: the music peaked at {Music(peaks)}");
        if (sounds && music)
        {
            // Engine hum and music from the first frame on: no hole anywhere past the first 0.1 s.
            var (hole, at) = MixAnalysis.LongestSilence(rig.Recording.Samples, rig.Recording.SampleRate / 10);
            Assert.True(hole * 1000f / rig.Recording.SampleRate <= 5f, $"{hole} silent frames at {at / (float)rig.Recording.SampleRate:0.000} s");
        }
    }

    [Fact]
    public void The_Sound_groups_volume_scales_the_level_sounds_in_the_mix()
    {
        using var full = new MixRig();
        using var half = new MixRig(groups: s => s.GetSoundGroup(GameOptions.SoundGroup)!.Volume = 0.5f);
        var a = FirstTwentySeconds(full);
        var b = FirstTwentySeconds(half);
        foreach (var clip in new[] { GameSounds.Door, GameSounds.Horn })
            Assert.True(Math.Abs(b[clip] / a[clip] - 0.5f) < 0.02f, $"{clip}: {a[clip]} at full volume, {b[clip]} at half");
    }

    [Fact]
    public void The_menu_music_plays_on_the_scenes_player_under_the_master_volume_that_volume_stores()
    {
        using var rig = new MixRig(seed: s => s.SetInt(GamePrefs.Volume, 0));
        rig.Load("MainMenu");
        rig.Run(3f);
        var menu = new List<menuController>();
        rig.Engine.FindAll(menu);
        // One of the menu's clips, drawn at random: its voice reaches the mixer, but the stored "volume" 0 silences the output.
        var peaks = rig.Peaks();
        var menuMusic = menu[0].clips.Max(c => peaks.GetValueOrDefault(Path.GetFileNameWithoutExtension(c.Name)));
        // The scene's player starts on load and the menu applies the stored volume on its first frame: not one
        // sample of it is heard.
        Assert.True(menuMusic > Heard, $"menu music peaked at {menuMusic}");
        Assert.Equal(0f, MixAnalysis.Rms(rig.Recording.Samples, 0, rig.Recording.Frames));

        menu[0].soundOffButton();
        rig.Recording.Clear();
        rig.Run(1f);
        Assert.True(MixAnalysis.Rms(rig.Recording.Samples, 0, rig.Recording.Frames) > Heard);
        Assert.Equal(1, rig.Store.GetInt(GamePrefs.Volume, -1));

        menu[0].soundOnButton();
        rig.Recording.Clear();
        rig.Run(0.5f);
        // Past the few milliseconds of the master volume's glide, nothing.
        Assert.Equal(0f, MixAnalysis.Rms(rig.Recording.Samples, rig.Recording.SampleRate / 100, rig.Recording.Frames));
    }

    public static TheoryData<string, Action<MixRig>, float> FrameworkMusic => new()
    {
        // what, change before the music starts, level against the "Music" group at 1 and the master at 1
        { "\"Music\" at its default volume", _ => { }, GameOptions.DefaultMusicVolume },
        { "\"Music\" at 0.5", r => r.Sound.GetSoundGroup(GameOptions.MusicGroup)!.Volume = 0.5f, 0.5f },
        { "\"Music\" muted", r => r.Sound.GetSoundGroup(GameOptions.MusicGroup)!.Mute = true, 0f },
        { "master volume 0.5", r => r.Engine.Audio.MasterVolume = 0.5f, 0.5f * GameOptions.DefaultMusicVolume },
        { "\"Sound\" muted (not the music's group)", r => r.Sound.GetSoundGroup(GameOptions.SoundGroup)!.Mute = true, GameOptions.DefaultMusicVolume },
    };

    [Theory]
    [MemberData(nameof(FrameworkMusic))]
    public void The_frameworks_music_plays_in_the_Music_group_and_its_level_follows_group_and_master(string what, Action<MixRig> change, float level)
    {
        float Rms(Action<MixRig> setUp)
        {
            using var rig = new MixRig();
            setUp(rig);
            rig.Sound.PlaySound("Assets/GameMain/Music/menu_theme.mp3", GameOptions.MusicGroup, 20, new PlaySoundParams { Loop = true });
            for (var i = 0; i < 200 && rig.Device.Mixer.PlayingCount == 0; i++)
            {
                Thread.Sleep(2);
                rig.Engine.StepFrame(MixRig.Step);
            }
            Assert.Equal(1, rig.Device.Mixer.PlayingCount);
            rig.Recording.Clear();
            rig.Run(2f);
            return MixAnalysis.Rms(rig.Recording.Samples, rig.Recording.SampleRate / 100, rig.Recording.Frames);
        }

        var reference = Rms(r => r.Sound.GetSoundGroup(GameOptions.MusicGroup)!.Volume = 1f);
        var measured = Rms(change);
        Assert.True(reference > Heard);
        Assert.True(Math.Abs(measured / reference - level) < 0.01f, $"{what}: {measured} against {reference} at full volume");
    }
}
