using Cobble;
using Cobble.Audio;
using Cobble.Logging;
using Trellis.Events;
using Trellis.UI;

namespace Trellis.Sound;

/// <summary>
/// Sound groups and the sounds played in them. A sound asset loads through the engine's asset store as an
/// <see cref="AudioClip"/> (asynchronously the first time, then from the service's cache) and plays on an
/// slot of its group. Every request gets a new, increasing serial id. Fades run on real time, so they go
/// on while the game is paused. Fires <see cref="PlaySoundSucceeded"/> and <see cref="PlaySoundFailed"/>.
/// </summary>
public sealed class SoundService : FrameworkService, IShutdownListener
{
    /// <summary>Groups made when the service is created.</summary>
    public List<SoundGroupSettings> Groups = [];

    private readonly List<SoundGroup> _groups = [];
    private readonly Dictionary<int, LoadingSound> _loading = [];
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly ServiceEvents _events = new(nameof(SoundService));
    private int _serial;
    private long _startOrder;
    private bool _shutDown;

    /// <summary>Number of sound groups.</summary>
    public int SoundGroupCount => _groups.Count;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var s in Groups)
        {
            if (s != null) AddSoundGroup(s.Name, s.AvoidBeingReplacedBySamePriority, s.Mute, s.Volume, s.AgentCount);
        }
    }

    protected override void OnFrame()
    {
        var real = Engine.Time.UnscaledDeltaTime;
        for (var g = 0; g < _groups.Count; g++)
        {
            var slots = _groups[g].Slots;
            for (var i = 0; i < slots.Count; i++) slots[i].Update(real);
        }
    }

    /// <summary>Stops every sound and drops the loading requests.</summary>
    public void OnFrameworkShutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _loading.Clear();
        StopAllLoadedSounds();
    }

    protected override void OnDestroyed()
    {
        OnFrameworkShutdown();
        base.OnDestroyed();
    }

    // ---- groups ----

    /// <summary>Makes a group with <paramref name="agentCount"/> slots; false when the name is empty or taken.</summary>
    public bool AddSoundGroup(string groupName, bool avoidBeingReplacedBySamePriority = false, bool mute = false, float volume = 1f, int agentCount = 1)
    {
        if (string.IsNullOrEmpty(groupName))
        {
            Log.Error(LogChannel.Framework, "sound service: a sound group needs a name");
            return false;
        }
        if (HasSoundGroup(groupName))
        {
            Log.Warning(LogChannel.Framework, $"sound service: sound group '{groupName}' exists already");
            return false;
        }
        if (agentCount < 1)
        {
            Log.Warning(LogChannel.Framework, $"sound service: sound group '{groupName}' asked for {agentCount} slots; it gets 1");
            agentCount = 1;
        }
        var groupObject = Engine.CreateObject($"Sound Group - {groupName}", Transform);
        var group = new SoundGroup(groupName, avoidBeingReplacedBySamePriority, mute, volume, groupObject);
        for (var i = 0; i < agentCount; i++)
        {
            var slotObject = Engine.CreateObject($"Sound Slot {i}", groupObject.Transform);
            var source = slotObject.AddComponent<AudioSource>();
            source.PlayOnEnable = false;
            var slot = new SoundSlot(group, source);
            group.AddSlot(slot);
            slot.Apply();
        }
        _groups.Add(group);
        return true;
    }

    /// <summary>Whether a group of that exact name exists.</summary>
    public bool HasSoundGroup(string groupName) => GetSoundGroup(groupName) != null;

    /// <summary>The group of that exact name, or null.</summary>
    public SoundGroup? GetSoundGroup(string groupName)
    {
        for (var i = 0; i < _groups.Count; i++)
            if (string.Equals(_groups[i].Name, groupName, StringComparison.Ordinal)) return _groups[i];
        return null;
    }

    /// <summary>Every group, in the order they were added.</summary>
    public IReadOnlyList<SoundGroup> GetAllSoundGroups() => _groups;

    // ---- playing ----

    /// <summary>
    /// Plays the sound asset <paramref name="assetName"/> in a group and returns the request's serial id.
    /// <paramref name="priority"/> is the asset's load priority; the sound's own priority is in the
    /// parameters. A cached clip starts at once; otherwise it starts on the frame its clip arrives.
    /// Failures are logged and fire <see cref="PlaySoundFailed"/>.
    /// </summary>
    public int PlaySound(string assetName, string groupName, int priority = 0, PlaySoundParams? playSoundParams = null, object? userData = null)
    {
        var serialId = ++_serial;
        var request = SoundRequest.From(playSoundParams);
        if (_shutDown)
        {
            Fail(serialId, assetName ?? "", groupName, userData, "the sound service has shut down");
            return serialId;
        }
        if (string.IsNullOrEmpty(assetName))
        {
            Fail(serialId, assetName ?? "", groupName, userData, "the sound asset name is empty");
            return serialId;
        }
        var group = GetSoundGroup(groupName);
        if (group == null)
        {
            Fail(serialId, assetName, groupName, userData, $"there is no sound group '{groupName}'");
            return serialId;
        }
        var startedAt = Engine.Time.RealTimeSinceStartup;
        if (_clips.TryGetValue(assetName, out var clip))
        {
            Start(serialId, assetName, group, clip, request, userData, startedAt);
            return serialId;
        }
        var loading = new LoadingSound(serialId, assetName, group, request, userData, startedAt);
        _loading.Add(serialId, loading);
        Engine.Assets.LoadAsync<AudioClip>(
            AssetNames.ToStorePath(assetName),
            loaded => OnClipLoaded(loading, loaded),
            error => OnClipFailed(loading, error),
            priority);
        return serialId;
    }

    /// <summary>Whether the request of that serial id is still waiting for its clip.</summary>
    public bool IsLoadingSound(int serialId) => _loading.ContainsKey(serialId);

    /// <summary>Serial ids of the requests still waiting for their clips.</summary>
    public int[] GetAllLoadingSoundSerialIds() => [.. _loading.Keys];

    /// <summary>The slot playing the sound of that serial id, or null.</summary>
    public SoundSlot? GetSoundSlot(int serialId)
    {
        for (var g = 0; g < _groups.Count; g++)
        {
            var a = _groups[g].Find(serialId);
            if (a != null) return a;
        }
        return null;
    }

    /// <summary>
    /// Stops a sound, at once or by ramping its volume to 0 over <paramref name="fadeOutSeconds"/> of real
    /// time; a sound still loading is cancelled. False when no such sound plays or loads.
    /// </summary>
    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        if (_loading.Remove(serialId)) return true;
        var slot = GetSoundSlot(serialId);
        if (slot == null) return false;
        slot.StopWithFade(fadeOutSeconds);
        return true;
    }

    /// <summary>Stops every playing sound of every group.</summary>
    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        for (var g = 0; g < _groups.Count; g++)
        {
            var slots = _groups[g].Slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].IsBusy) slots[i].StopWithFade(fadeOutSeconds);
        }
    }

    /// <summary>Cancels every request whose clip is still loading.</summary>
    public void StopAllLoadingSounds() => _loading.Clear();

    /// <summary>Silences a playing sound and holds its fade until <see cref="ResumeSound"/>. False when it is not playing.</summary>
    public bool PauseSound(int serialId)
    {
        var slot = GetSoundSlot(serialId);
        if (slot == null) return false;
        slot.Pause();
        return true;
    }

    /// <summary>Ends a pause: the sound is heard again and its fade goes on. False when it is not paused.</summary>
    public bool ResumeSound(int serialId)
    {
        var slot = GetSoundSlot(serialId);
        if (slot == null || !slot.IsPaused) return false;
        slot.Resume();
        return true;
    }

    // ---- internals ----

    private void OnClipLoaded(LoadingSound loading, AudioClip clip)
    {
        if (IsDestroyed || _shutDown) return;
        _clips[loading.AssetName] = clip;
        // Stopped while its clip was on the way.
        if (!_loading.Remove(loading.SerialId)) return;
        Start(loading.SerialId, loading.AssetName, loading.Group, clip, loading.Request, loading.UserData, loading.StartedAt);
    }

    private void OnClipFailed(LoadingSound loading, string error)
    {
        if (IsDestroyed || _shutDown) return;
        if (!_loading.Remove(loading.SerialId)) return;
        Fail(loading.SerialId, loading.AssetName, loading.Group.Name, loading.UserData, error);
    }

    private void Start(int serialId, string assetName, SoundGroup group, AudioClip clip, in SoundRequest request, object? userData, double startedAt)
    {
        var slot = group.PickSlot(request.Priority);
        if (slot == null)
        {
            Fail(serialId, assetName, group.Name, userData, $"every slot of sound group '{group.Name}' plays a sound it may not replace");
            return;
        }
        if (slot.IsBusy) slot.Stop();
        if (!slot.Play(serialId, assetName, clip, request, userData, ++_startOrder))
        {
            // Without an output device every start fails; the engine said so once at start, so no line per sound.
            var silent = !Engine.Audio.IsAvailable;
            Fail(serialId, assetName, group.Name, userData, silent ? "no audio output device" : "the engine could not start a voice for the clip", logged: !silent);
            return;
        }
        var e = RecordPool.Acquire<PlaySoundSucceeded>();
        e.SerialId = serialId;
        e.AssetName = assetName;
        e.Slot = slot;
        e.Duration = (float)(Engine.Time.RealTimeSinceStartup - startedAt);
        e.UserData = userData;
        _events.Fire(Service<EventService>(), this, e);
    }

    private void Fail(int serialId, string assetName, string groupName, object? userData, string reason, bool logged = true)
    {
        if (logged) Log.Error(LogChannel.Framework, $"sound service: cannot play '{assetName}' (serial id {serialId}): {reason}");
        var e = RecordPool.Acquire<PlaySoundFailed>();
        e.SerialId = serialId;
        e.AssetName = assetName;
        e.GroupName = groupName ?? "";
        e.ErrorMessage = reason;
        e.UserData = userData;
        _events.Fire(Service<EventService>(), this, e);
    }
}
