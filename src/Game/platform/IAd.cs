namespace TesselPCC;

/// <summary>One kind of advertisement of a host: set up, show and hide, each with host-specific arguments.</summary>
public interface IAd
{
    void Init(params object?[] args);

    void ShowAd(params object?[] args);

    void HideAd(params object?[] args);
}
