using Cobble;
using Cobble.Audio;

namespace TesselGame;

/// <summary>Plays a horn; the horn button and the traffic's impatience call <see cref="HornOn"/>.</summary>
public sealed class HornScript : Component
{
    /// <summary>The horn's audio player.</summary>
    public AudioSource? hornAS;

    public void HornOn() => hornAS?.Play();
}
