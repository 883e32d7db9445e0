namespace TesselGame;

/// <summary>The switch's manager: one helper, every answer delegated to it.</summary>
public sealed class SwitchManager : ISwitchManager
{
    private ISwitchHelper? _switchHelper;

    /// <summary>Update order among managers; nothing reads it.</summary>
    public int Priority => 10;

    /// <inheritdoc/>
    public bool SwitchEnable => _switchHelper?.SwitchEnable ?? false;

    /// <inheritdoc/>
    public void SetSwitchHelper(ISwitchHelper switchHelper)
    {
        if (switchHelper == null) return;
        _switchHelper = switchHelper;
    }

    /// <inheritdoc/>
    public bool Init(MiniGameInfo userData) => _switchHelper?.Init(userData) ?? false;

    /// <summary>Per-frame step; the switch has nothing to do per frame.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Drops the helper.</summary>
    public void Shutdown() => _switchHelper = null;
}
