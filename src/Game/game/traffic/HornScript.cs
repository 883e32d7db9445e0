using Cobble;
using Cobble.Audio;

namespace TesselGame;

/// <summary>
/// Plays a horn; the horn button and the traffic's impatience call <see cref="HornOn"/>. The horn clip is
/// the game's own (set on first use when the scene gives none); it is as loud as the "Sound" group within
/// <see cref="FullDistance"/> of the camera and fades out towards <see cref="MaxDistance"/>.
/// </summary>
public sealed class HornScript : Component
{
    /// <summary>The horn's audio player.</summary>
    public AudioSource? hornAS;

    /// <summary>Metres from the camera within which the horn sounds at full volume, and beyond which it is not heard.</summary>
    public float FullDistance = 22f;
    public float MaxDistance = 90f;

    public void HornOn()
    {
        var source = hornAS;
        if (source == null) return;
        source.Clip ??= GameSounds.Clip(Engine, GameSounds.Horn);
        var volume = GameSounds.SoundVolume(Engine) * Falloff();
        if (volume <= 0f) return;
        source.Volume = volume;
        source.Play();
    }

    private float Falloff()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera == null) return 1f;
        var distance = System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position);
        if (distance <= FullDistance) return 1f;
        return Math.Clamp(1f - ((distance - FullDistance) / MathF.Max(1f, MaxDistance - FullDistance)), 0f, 1f);
    }
}
