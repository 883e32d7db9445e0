namespace Trellis.Sound;

/// <summary>A sound group as declared in the root scene's sound service.</summary>
public sealed class SoundGroupSettings
{
    public string Name = "";

    /// <summary>When every slot is busy, a new sound of the same priority does not replace a playing one.</summary>
    public bool AvoidBeingReplacedBySamePriority;

    public bool Mute;

    public float Volume = 1f;

    /// <summary>How many sounds the group plays at once: the number of slots (each an engine audio source) it gets.</summary>
    public int AgentCount = 1;
}
