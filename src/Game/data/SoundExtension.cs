using Cobble;
using Cobble.Logging;
using Trellis;
using Trellis.DataTables;
using Trellis.Entities;
using Trellis.Events;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame;

/// <summary>
/// The app's sound operations on the framework's sound service: background music by id with a fade, game
/// and UI sounds by id from the data tables, and group mute and volume written through to the stored
/// settings. Rows and settings come from the services beside the given sound service (the root object's).
/// A missing service, row or group plays or stores nothing.
/// </summary>
public static class SoundExtension
{
    /// <summary>Seconds of the music's fade-in, and of its fade-out when it stops.</summary>
    public const float FadeVolumeDuration = 1f;

    private const string MusicGroupName = "Music";
    private const string SoundGroupName = "Sound";
    private const string UISoundGroupName = "UISound";
    private const int MusicPriority = 64;

    // Serial id of the music playing now; null when none.
    private static int? s_MusicSerialId;

    /// <summary>Serial id of the music started last by <see cref="PlayMusic"/>, or null when none plays.</summary>
    public static int? MusicSerialId => s_MusicSerialId;

    /// <summary>Stops the current music, then plays music <paramref name="musicId"/> looped with a fade-in; null when the id has no row.</summary>
    public static int? PlayMusic(this SoundService soundService, int musicId, object? userData = null)
    {
        if (soundService == null) return null;
        soundService.StopMusic();
        var row = Table<DRMusic>(soundService)?.GetDataRow(musicId);
        if (row == null) return null;
        var playParams = RecordPool.Acquire<PlaySoundParams>();
        playParams.Priority = MusicPriority;
        playParams.Loop = true;
        playParams.VolumeInSoundGroup = 1f;
        playParams.FadeInSeconds = FadeVolumeDuration;
        playParams.SpatialBlend = 0f;
        s_MusicSerialId = Play(soundService, AssetUtility.GetMusicAsset(row.AssetName), MusicGroupName, Constant.AssetPriority.MusicAsset, playParams, userData);
        return s_MusicSerialId;
    }

    /// <summary>Fades the music of <see cref="PlayMusic"/> out over <see cref="FadeVolumeDuration"/>; nothing when none plays.</summary>
    public static void StopMusic(this SoundService soundService)
    {
        if (soundService == null || !s_MusicSerialId.HasValue) return;
        soundService.StopSound(s_MusicSerialId.Value, FadeVolumeDuration);
        s_MusicSerialId = null;
    }

    /// <summary>
    /// Plays game sound <paramref name="soundId"/> in group "Sound" with its row's priority, loop, volume and
    /// spatial blend; with <paramref name="bindingEntity"/> the sound follows that entity. Null when the id has no row.
    /// </summary>
    public static int? PlaySound(this SoundService soundService, int soundId, EntityController? bindingEntity = null, object? userData = null)
    {
        if (soundService == null) return null;
        var row = Table<DRSound>(soundService)?.GetDataRow(soundId);
        if (row == null) return null;
        var playParams = RecordPool.Acquire<PlaySoundParams>();
        playParams.Priority = row.Priority;
        playParams.Loop = row.Loop;
        playParams.VolumeInSoundGroup = row.Volume;
        playParams.SpatialBlend = row.SpatialBlend;
        var serialId = Play(soundService, AssetUtility.GetSoundAsset(row.AssetName), SoundGroupName, Constant.AssetPriority.SoundAsset, playParams, userData);
        if (bindingEntity != null && !bindingEntity.IsDestroyed && bindingEntity.Owner != null)
            bindingEntity.Owner.AddComponent<SoundFollower>().Follow(soundService, serialId);
        return serialId;
    }

    /// <summary>Plays UI sound <paramref name="uiSoundId"/> in group "UISound" with its row's priority and volume; null when the id has no row.</summary>
    public static int? PlayUISound(this SoundService soundService, int uiSoundId, object? userData = null)
    {
        if (soundService == null) return null;
        var row = Table<DRUISound>(soundService)?.GetDataRow(uiSoundId);
        if (row == null) return null;
        var playParams = RecordPool.Acquire<PlaySoundParams>();
        playParams.Priority = row.Priority;
        playParams.VolumeInSoundGroup = row.Volume;
        return Play(soundService, AssetUtility.GetUISoundAsset(row.AssetName), UISoundGroupName, Constant.AssetPriority.UISoundAsset, playParams, userData);
    }

    /// <summary>The group's mute state; true for an empty name or a group that does not exist.</summary>
    public static bool IsMuted(this SoundService soundService, string soundGroupName)
    {
        var group = Group(soundService, soundGroupName);
        return group == null || group.Mute;
    }

    /// <summary>Mutes or unmutes a group and stores the state under "Setting.{group}Muted", saving at once. Nothing for a missing group.</summary>
    public static void Mute(this SoundService soundService, string soundGroupName, bool mute)
    {
        var group = Group(soundService, soundGroupName);
        if (group == null) return;
        group.Mute = mute;
        var setting = Settings(soundService);
        if (setting == null) return;
        setting.SetBool(string.Format(Constant.Setting.SoundGroupMuted, soundGroupName), mute);
        setting.Save();
    }

    /// <summary>The group's volume; 0 for an empty name or a group that does not exist.</summary>
    public static float GetVolume(this SoundService soundService, string soundGroupName) =>
        Group(soundService, soundGroupName)?.Volume ?? 0f;

    /// <summary>Sets a group's volume and stores it under "Setting.{group}Volume", saving at once. Nothing for a missing group.</summary>
    public static void SetVolume(this SoundService soundService, string soundGroupName, float volume)
    {
        var group = Group(soundService, soundGroupName);
        if (group == null) return;
        group.Volume = volume;
        var setting = Settings(soundService);
        if (setting == null) return;
        setting.SetFloat(string.Format(Constant.Setting.SoundGroupVolume, soundGroupName), volume);
        setting.Save();
    }

    // The service copies the parameters, so the pooled object goes back at once.
    private static int Play(SoundService soundService, string assetName, string groupName, int priority, PlaySoundParams playParams, object? userData)
    {
        try
        {
            return soundService.PlaySound(assetName, groupName, priority, playParams, userData);
        }
        finally
        {
            RecordPool.Release(playParams);
        }
    }

    private static SoundGroup? Group(SoundService? soundService, string? soundGroupName) =>
        soundService == null || string.IsNullOrEmpty(soundGroupName) ? null : soundService.GetSoundGroup(soundGroupName);

    private static DataTable<TRow>? Table<TRow>(SoundService soundService) where TRow : class, IDataRow, new() =>
        ServiceRegistry.For(soundService.Engine).Get<DataTableService>()?.GetDataTable<TRow>();

    private static SettingService? Settings(SoundService soundService)
    {
        var setting = ServiceRegistry.For(soundService.Engine).Get<SettingService>();
        if (setting == null) Log.Warning(LogChannel.App, "声音设置未保存：没有设置组件");
        return setting;
    }

    /// <summary>Keeps the slot of one sound at its entity's position until the sound ends, then removes itself.</summary>
    private sealed class SoundFollower : Component
    {
        private SoundService? m_SoundService;
        private int m_SerialId;

        public void Follow(SoundService soundService, int serialId)
        {
            m_SoundService = soundService;
            m_SerialId = serialId;
        }

        protected override void OnLateFrame()
        {
            var sound = m_SoundService;
            if (sound == null || sound.IsDestroyed)
            {
                DestroySelf();
                return;
            }
            var slot = sound.GetSoundSlot(m_SerialId);
            if (slot != null) slot.Source.Transform.Position = Transform.Position;
            else if (!sound.IsLoadingSound(m_SerialId)) DestroySelf();
        }
    }
}
