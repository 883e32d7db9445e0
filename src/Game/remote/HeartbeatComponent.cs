using Cobble.Logging;
using Trellis;
using Trellis.Events;
using Trellis.UI;
using Trellis.WebRequests;

namespace TesselGame;

/// <summary>
/// The app's heartbeat towards the switch server, reached as <see cref="GameEntry.Heartbeat"/>. While the switch
/// is on, its helper sends a heartbeat at a fixed interval. A failed heartbeat is followed by a second check to
/// another address; when that fails too the schedule stops and the network tips form opens, and from then on
/// every result is reported to the form (<see cref="HeartbeatValidEventArgs"/>) until a success closes it.
/// </summary>
public sealed class HeartbeatComponent : FrameworkService
{
    /// <summary>The helper made when the scene names none.</summary>
    public const string DefaultHelperTypeName = "TesselGame.DefaultHeartbeatHelper";

    /// <summary>Name of the helper's object under this component's object.</summary>
    public const string HelperObjectName = "Heartbeat Helper";

    /// <summary>Interval the default helper starts with, in seconds.</summary>
    public const float DefaultHeartbeatTime = DefaultHeartbeatHelper.DefaultCdTime;

    /// <summary>Path and query of a heartbeat after the switch server's address; the digit 0 follows.</summary>
    public const string HeartbeatCmd = "custom/infoEn?info=";

    private IHeartbeatManager? _manager;
    private string _heartbeatCmd = HeartbeatCmd;

    // Set in the scene.
    private string _helperTypeName = DefaultHelperTypeName;
    private HeartbeatHelperBase? _heartbeatHelper;

    private bool _isSecond;
    private int? _networkTipsFormId = -1;
    private EventHandler<EventRecord>? _onSuccess;
    private EventHandler<EventRecord>? _onFailure;

    /// <summary>The helper made at creation, or null when none could be made.</summary>
    public HeartbeatHelperBase? Helper { get; private set; }

    /// <summary>The default helper's interval in seconds; <see cref="DefaultHeartbeatTime"/> with another helper or none.</summary>
    public float HeartbeatTime => (Helper as DefaultHeartbeatHelper)?.CdTime ?? DefaultHeartbeatTime;

    /// <summary>Whether the request outstanding is the second check.</summary>
    public bool IsSecond => _isSecond;

    /// <summary>Serial id of the open network tips form; -1 when none is open, null when the form manager gave none.</summary>
    public int? NetworkTipsFormId => _networkTipsFormId;

    /// <summary>Sets the interval in seconds (the launch passes the build's value); it takes effect at the next start.</summary>
    public void SetHeartbeatTime(float time) => _manager?.SetHeartbeatTime(time);

    /// <summary>The same as <see cref="SetHeartbeatTime"/>.</summary>
    public void InitHeartbeatSetting(float heartbeatCdTime) => SetHeartbeatTime(heartbeatCdTime);

    /// <summary>Starts the schedule (the menu on entering; the tips form after reconnecting).</summary>
    public void StartHeartbeat() => _manager?.StartHeartbeat();

    /// <summary>Stops the schedule.</summary>
    public void StopHeartbeat() => _manager?.StopHeartbeat();

    /// <summary>Sends one heartbeat to the switch server, when the switch is on.</summary>
    public void SendHeartbeat()
    {
        if (!SwitchOn()) return;
        _isSecond = false;
        Send(string.Format("{0}{1}{2}", BuildInfo?.SwUrl, _heartbeatCmd, 0));
    }

    /// <summary>Sends the second check to the build's verify address, when the switch is on.</summary>
    public void HeartbeatVerify()
    {
        if (!SwitchOn()) return;
        _isSecond = true;
        Send(BuildInfo?.HeartbeatVerifyURL ?? "");
    }

    /// <summary>Whether a network tips form this component opened is open.</summary>
    public bool IsTipsShow() => _networkTipsFormId is >= 0;

    /// <summary>Forgets the tips form.</summary>
    public void RestFormID() => _networkTipsFormId = -1;

    /// <summary>Tells the open tips form the outcome (queued).</summary>
    public void SendHeartbeatValidEvent(bool valid) => Service<EventService>()?.Fire(this, HeartbeatValidEventArgs.Create(valid));

    protected override void OnCreated()
    {
        base.OnCreated();
        _manager = new HeartbeatManager();
        Helper = RemoteHelperFactory.Create(this, _helperTypeName, _heartbeatHelper, HelperObjectName);
        if (Helper != null) _manager.SetHeartbeatHelper(Helper);
    }

    protected override void OnFirstFrame()
    {
        var events = Service<EventService>();
        if (events == null)
        {
            Log.Warning(LogChannel.App, "心跳：没有事件组件，收不到心跳结果");
            return;
        }
        _onSuccess = OnWebRequestSuccess;
        _onFailure = OnWebRequestFailure;
        events.Subscribe(WebRequestSucceeded.EventId, _onSuccess);
        events.Subscribe(WebRequestFailed.EventId, _onFailure);
    }

    protected override void OnDestroyed()
    {
        var events = Service<EventService>();
        if (events != null && _onSuccess != null)
        {
            events.Unsubscribe(WebRequestSucceeded.EventId, _onSuccess);
            events.Unsubscribe(WebRequestFailed.EventId, _onFailure!);
        }
        (_manager as HeartbeatManager)?.Shutdown();
        base.OnDestroyed();
    }

    private void OnWebRequestSuccess(object? sender, EventRecord e)
    {
        if (e is not WebRequestSucceeded ok || !ReferenceEquals(ok.UserData, this)) return;
        if (!IsTipsShow()) return;
        SendHeartbeatValidEvent(true);
        RestFormID();
    }

    private void OnWebRequestFailure(object? sender, EventRecord e)
    {
        if (e is not WebRequestFailed failed || !ReferenceEquals(failed.UserData, this)) return;
        if (!_isSecond)
        {
            Log.Warning(LogChannel.App, $"心跳失败，进行二次检测：{failed.ErrorMessage}");
            HeartbeatVerify();
            return;
        }
        Log.Warning(LogChannel.App, $"心跳二次检测失败：{failed.ErrorMessage}");
        StopHeartbeat();
        if (IsTipsShow())
        {
            SendHeartbeatValidEvent(false);
            return;
        }
        var forms = Service<FormService>();
        if (forms == null)
        {
            Log.Error(LogChannel.App, "心跳：没有界面组件，网络提示界面无法打开");
            return;
        }
        _networkTipsFormId = forms.OpenUIForm(UIFormId.NetworkTipsForm);
    }

    private bool SwitchOn() => Service<SwitchComponent>() is { SwitchEnable: true };

    private BuildInfo? BuildInfo => Service<BuiltinDataComponent>()?.BuildInfo;

    private void Send(string uri)
    {
        var web = Service<WebRequestService>();
        if (web == null)
        {
            Log.Error(LogChannel.App, "心跳：没有网络请求组件");
            return;
        }
        web.AddWebRequest(uri, userData: this);
    }
}
