namespace Trellis.Network;

/// <summary>
/// Network channels. The app carries this service on its root object (and in its service list) but opens
/// no channel, so it holds nothing and does nothing per frame.
/// </summary>
public sealed class NetworkService : FrameworkService
{
    /// <summary>Open channels: always 0.</summary>
    public int ChannelCount => 0;
}
