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

    /// <summary>Time limit of a heartbeat or second check, in real seconds, unless the scene sets another.</summary>
    public const float DefaultRequestTimeLimit = 5f;

    private IHeartbeatManager? _manager;
    private string _heartbeatCmd = HeartbeatCmd;

    // Set in the scene.
    private string _helperTypeName = DefaultHelperTypeName;
    private HeartbeatHelperBase? _heartbeatHelper;

    // A reachable server answers a heartbeat at once; one that does not answer within this time is as good as
    // down. Kept well below the interval, so that a hung heartbeat and its second check are judged before the
    // next one is due, and a retry from the tips form gets its outcome quickly.
    private float _requestTimeLimit = DefaultRequestTimeLimit;

    private bool _isSecond;
    private int _requestSerialId;
    private int? _networkTipsFormId = -1;
    private EventHandler<EventRecord>? _onSuccess;
    private EventHandler<EventRecord>? _onFailure;

    /// <summary>The helper made at creation, or null when none could be made.</summary>
    public HeartbeatHelperBase? Helper { get; private set; }

    /// <summary>The default helper's interval in seconds; <see cref="DefaultHeartbeatTime"/> with another helper or none.</summary>
    public float HeartbeatTime => (Helper as DefaultHeartbeatHelper)?.CdTime ?? DefaultHeartbeatTime;

    /// <summary>
    /// Time limit in real seconds of each heartbeat and second check (scene field); a value that is not a
    /// positive number is refused and the limit stays.
    /// </summary>
    public float RequestTimeLimit
    {
        get => _requestTimeLimit;
        set
        {
            if (value > 0f && float.IsFinite(value)) _requestTimeLimit = value;
        }
    }

    /// <summary>Serial id of the heartbeat or second check still outstanding; 0 when none is.</summary>
    public int OutstandingRequestId => _requestSerialId;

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
        if (e is not WebRequestSucceeded ok || !IsOutstanding(ok.UserData, ok.SerialId)) return;
        _requestSerialId = 0;
        if (!IsTipsShow()) return;
        SendHeartbeatValidEvent(true);
        RestFormID();
    }

    private void OnWebRequestFailure(object? sender, EventRecord e)
    {
        if (e is not WebRequestFailed failed || !IsOutstanding(failed.UserData, failed.SerialId)) return;
        _requestSerialId = 0;
        if (!_isSecond)
        {
            Log.Warning(LogChannel.App, $"心跳失败，进行二次检测：{LogText.Outside(failed.ErrorMessage)}");
            HeartbeatVerify();
            return;
        }
        Log.Warning(LogChannel.App, $"心跳二次检测失败：{LogText.Outside(failed.ErrorMessage)}");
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

    // Only the result of the latest send counts: an earlier one was withdrawn when it was superseded.
    private bool IsOutstanding(object? userData, int serialId) => ReferenceEquals(userData, this) && serialId == _requestSerialId;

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
        // A new send supersedes the one still outstanding (a retry while the server hangs, a scheduled beat
        // while a second check waits): withdraw it, so that it neither holds one of the queue's agents until
        // its time limit nor reports an outcome that no longer matters.
        if (_requestSerialId != 0) web.RemoveWebRequest(_requestSerialId);
        // The reply is not examined: status and headers decide, and the body is never read.
        _requestSerialId = web.AddWebRequest(uri, userData: this, timeoutSeconds: _requestTimeLimit, readBody: false);
    }
}
