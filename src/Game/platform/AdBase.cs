namespace TesselPCC;

/// <summary>Base of an <see cref="IAd"/>; a host's ad kinds fill in the three steps.</summary>
public abstract class AdBase : IAd
{
    public abstract void Init(params object?[] args);

    public abstract void ShowAd(params object?[] args);

    public abstract void HideAd(params object?[] args);
}
