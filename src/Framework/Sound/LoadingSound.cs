/*
 * Carries a play request to its load callbacks, which play or fail it only while its serial id is
 * still in the service's loading table.
 */
namespace Trellis.Sound;

/// <summary>A play request whose clip is still loading.</summary>
internal sealed class LoadingSound
{
    public LoadingSound(int serialId, string assetName, SoundGroup group, SoundRequest request, object? userData, double startedAt)
    {
        SerialId = serialId;
        AssetName = assetName;
        Group = group;
        Request = request;
        UserData = userData;
        StartedAt = startedAt;
    }

    public int SerialId { get; }
    public string AssetName { get; }
    public SoundGroup Group { get; }
    public SoundRequest Request { get; }
    public object? UserData { get; }
    /// <summary>
    /// Real time since startup at the request; subtracted when the sound starts to give Duration.
    /// </summary>
    public double StartedAt { get; }
}
