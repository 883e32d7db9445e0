using Cobble;

namespace Trellis.Sound;

/// <summary>
/// A named set of slots that play sounds side by side, with a volume and a mute that apply at once to
/// what is playing. When every slot is busy, a new sound replaces the one of lowest priority (the oldest
/// among equals) if it has a higher priority, or the same one unless <see cref="AvoidBeingReplacedBySamePriority"/>.
/// </summary>
public sealed class SoundGroup
{
    private readonly List<SoundSlot> _slots = [];
    private bool _mute;
    private float _volume = 1f;

    internal SoundGroup(string name, bool avoidBeingReplacedBySamePriority, bool mute, float volume, SceneObject groupObject)
    {
        Name = name;
        AvoidBeingReplacedBySamePriority = avoidBeingReplacedBySamePriority;
        _mute = mute;
        _volume = Clamp01(volume);
        Object = groupObject;
    }

    public string Name { get; }

    public bool AvoidBeingReplacedBySamePriority { get; set; }

    /// <summary>Silences every sound of the group; applies at once.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyAll();
        }
    }

    /// <summary>0..1, multiplied into every sound of the group; applies at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Clamp01(value);
            ApplyAll();
        }
    }

    /// <summary>The object the slots' sources live on.</summary>
    public SceneObject Object { get; }

    /// <summary>How many sounds the group can play at once (the declared agent count).</summary>
    public int AgentCount => _slots.Count;

    /// <summary>The group's slots, busy or idle.</summary>
    public IReadOnlyList<SoundSlot> Slots => _slots;

    /// <summary>Slots playing a sound now.</summary>
    public int BusySlotCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _slots.Count; i++) if (_slots[i].IsBusy) n++;
            return n;
        }
    }

    internal void AddSlot(SoundSlot slot) => _slots.Add(slot);

    /// <summary>An idle slot, else the one a sound of <paramref name="priority"/> may replace, else null.</summary>
    internal SoundSlot? PickSlot(int priority)
    {
        SoundSlot? lowest = null;
        for (var i = 0; i < _slots.Count; i++)
        {
            var a = _slots[i];
            if (!a.IsBusy) return a;
            if (lowest == null || a.Priority < lowest.Priority || (a.Priority == lowest.Priority && a.StartOrder < lowest.StartOrder))
                lowest = a;
        }
        if (lowest == null) return null;
        if (lowest.Priority < priority) return lowest;
        if (lowest.Priority == priority && !AvoidBeingReplacedBySamePriority) return lowest;
        return null;
    }

    internal SoundSlot? Find(int serialId)
    {
        if (serialId == 0) return null;
        for (var i = 0; i < _slots.Count; i++)
            if (_slots[i].SerialId == serialId) return _slots[i];
        return null;
    }

    private void ApplyAll()
    {
        for (var i = 0; i < _slots.Count; i++) _slots[i].Apply();
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public override string ToString() => $"{Name} ({BusySlotCount}/{_slots.Count} busy)";
}
