using System.Runtime.CompilerServices;
using Cobble;
using Cobble.Assets;
using Cobble.Audio;
using Cobble.Logging;
using Trellis;
using Trellis.Sound;

namespace TesselGame;

/// <summary>
/// The game's sound clips (made by tools/SoundForge under GameMain/Sounds) and the volumes of the options'
/// sound groups for the sounds that play on the scene's own audio sources: "Sound" for the bus, the traffic
/// and the stops, "Music" for the menu's and the levels' music. A clip is loaded once per engine (at a
/// level's or the menu's start); a missing file is logged once and then plays nothing.
/// </summary>
public static class GameSounds
{
    public const string Horn = "bus_horn";
    public const string Crash = "crash";
    public const string Door = "bus_door";
    public const string EngineHum = "bus_engine";
    public const string PassengerChime = "passenger_chime";
    public const string Overtake = "overtake";
    public const string ParkedChime = "parked_chime";
    public const string IndicatorTick = "indicator_tick";
    public const string DoorClose = "bus_door_close";

    private static readonly ConditionalWeakTable<Engine, Dictionary<string, AudioClip?>> s_Clips = new();

    /// <summary>The clip GameMain/Sounds/{name}.mp3, or null when it cannot be loaded.</summary>
    public static AudioClip? Clip(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var clips = s_Clips.GetValue(engine, static _ => new Dictionary<string, AudioClip?>(StringComparer.Ordinal));
        if (clips.TryGetValue(name, out var clip)) return clip;
        var path = AssetUtility.GetSoundAsset(name);
        try
        {
            clip = engine.Assets.LoadAudioClip(path);
        }
        catch (Exception ex) when (ex is AssetLoadException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannel.App, $"声音：无法加载【{path}】：{ex.Message}");
            clip = null;
        }
        clips[name] = clip;
        return clip;
    }

    /// <summary>Volume of the "Sound" group, 0 while it is muted.</summary>
    public static float SoundVolume(Engine engine) => GroupVolume(engine, GameOptions.SoundGroup);

    /// <summary>Volume of the "Music" group, 0 while it is muted.</summary>
    public static float MusicVolume(Engine engine) => GroupVolume(engine, GameOptions.MusicGroup);

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/> at <paramref name="volume"/> times the "Sound" group's volume.</summary>
    public static void PlayOnce(AudioSource? source, AudioClip? clip, float volume = 1f)
    {
        if (source == null || clip == null) return;
        var scaled = volume * SoundVolume(source.Engine);
        if (scaled > 0f) source.PlayOneShot(clip, scaled);
    }

    /// <summary>Sets a source's volume only when it changed (a change reaches the audio device).</summary>
    public static void SetVolume(AudioSource? source, float volume)
    {
        if (source != null && MathF.Abs(source.Volume - volume) > 0.002f) source.Volume = volume;
    }

    private static float GroupVolume(Engine engine, string group)
    {
        var options = GameOptions.For(engine);
        // The engine's own sound service (the one GameEntry.Sound names in the game), so each engine hears its own groups.
        if (ServiceRegistry.For(engine).Get<SoundService>()?.GetSoundGroup(group) is { Mute: true }) return 0f;
        return group == GameOptions.MusicGroup ? options.MusicVolume : options.SoundVolume;
    }
}
