using Trellis;

namespace TesselGame;

/// <summary>
/// The app's remote switch, reached as <see cref="GameEntry.Switch"/>: may the features that depend on the
/// publisher's switch server run? In the native app it defers to the ad component (the native app type) and
/// its helper stays idle; on a mini-game host the login procedure starts the helper (<see cref="Init"/>) and the
/// answer is the helper's, unless the device is a listed test device and the build allows test devices.
/// The helper is made when the component is created, by type name (default <see cref="DefaultHelperTypeName"/>)
/// or from the template set in the scene.
/// </summary>
public sealed class SwitchComponent : FrameworkService
{
    /// <summary>The helper made when the scene names none.</summary>
    public const string DefaultHelperTypeName = "TesselGame.DefaultSwitchHelper";

    /// <summary>Name of the helper's object under this component's object.</summary>
    public const string HelperObjectName = "Switch Helper";

    private ISwitchManager? _switchManager;

    // Set in the scene.
    private SwitchHelperBase? m_CustomSwitchHelper;
    private string _helperTypeName = DefaultHelperTypeName;

    private bool _useTestDevOnMiniGame;
    private bool _isTestDevice;
    private string[]? m_DeviceIds;

    /// <summary>Whether <see cref="CheckTestDevice"/> found this device in the server's list.</summary>
    public bool IsTestDevice => _isTestDevice;

    /// <summary>The server's test device ids; null until the configuration has arrived.</summary>
    public string[]? DeviceIdses => m_DeviceIds;

    /// <summary>The helper made at creation, or null when none could be made.</summary>
    public SwitchHelperBase? Helper { get; private set; }

    /// <summary>
    /// The switch answer, computed on every read: the ad component's in the native app; on a mini-game host
    /// true for an allowed test device, else the helper's (false without one).
    /// </summary>
    public bool SwitchEnable
    {
        get
        {
            var ad = Service<AdComponent>();
            if (ad is not { IsMiniGame: true }) return ad?.SwitchEnable ?? false;
            if (_useTestDevOnMiniGame && _isTestDevice) return true;
            return _switchManager?.SwitchEnable ?? false;
        }
    }

    /// <summary>Takes the build's test-device flag and starts the helper (mini-game hosts; the login procedure calls it once).</summary>
    public void Init(MiniGameInfo miniGameInfo)
    {
        ArgumentNullException.ThrowIfNull(miniGameInfo);
        _useTestDevOnMiniGame = miniGameInfo.IsUseTestDev;
        _switchManager?.Init(miniGameInfo);
    }

    /// <summary>Stores the server's test device list; an absent list becomes an empty one.</summary>
    public void SetDeviceIds(string[]? deviceIds) => m_DeviceIds = deviceIds ?? [];

    /// <summary>
    /// With test devices allowed, marks this device as a test device when <paramref name="deviceId"/> equals
    /// an id of the list exactly (letter case counts); otherwise leaves the mark as it is.
    /// </summary>
    public void CheckTestDevice(string deviceId)
    {
        if (!_useTestDevOnMiniGame) return;
        _isTestDevice = false;
        if (m_DeviceIds == null) return;
        foreach (var id in m_DeviceIds)
        {
            if (!string.Equals(id, deviceId, StringComparison.Ordinal)) continue;
            _isTestDevice = true;
            return;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _switchManager = new SwitchManager();
        Helper = RemoteHelperFactory.Create(this, _helperTypeName, m_CustomSwitchHelper, HelperObjectName);
        if (Helper != null) _switchManager.SetSwitchHelper(Helper);
    }

    protected override void OnDestroyed()
    {
        _switchManager = null;
        base.OnDestroyed();
    }
}
