using System.Text;
using Cobble.Logging;
using Trellis;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.Resources;
using Trellis.WebRequests;

namespace TesselGame;

/// <summary>
/// First step of an updatable build: asks the version server (<see cref="BuildInfo.CheckVersionUrl"/> with the
/// platform's name) for the <see cref="VersionInfo"/>. A forced app update shows its dialog and stays; otherwise the
/// loader learns the resource server's address, and the next frame goes on to the version list update when the
/// loader's list is not of the newest resource version, else straight to the verification. A request that fails or
/// an answer that is no version record shows a dialog with Retry and Quit.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    /// <summary>Procedure data: the version list's length, for <see cref="ProcedureUpdateVersion"/>.</summary>
    public const string VersionListLengthKey = "VersionListLength";

    /// <summary>Procedure data: the version list's hash.</summary>
    public const string VersionListHashCodeKey = "VersionListHashCode";

    /// <summary>Procedure data: the version list's length as served.</summary>
    public const string VersionListCompressedLengthKey = "VersionListCompressedLength";

    /// <summary>Procedure data: the version list's hash as served.</summary>
    public const string VersionListCompressedHashCodeKey = "VersionListCompressedHashCode";

    private readonly EventHandler<EventRecord> m_OnWebRequestSuccess;
    private readonly EventHandler<EventRecord> m_OnWebRequestFailure;
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private VersionInfo? m_VersionInfo;
    private bool m_Subscribed;

    public ProcedureCheckVersion()
    {
        m_OnWebRequestSuccess = OnWebRequestSuccess;
        m_OnWebRequestFailure = OnWebRequestFailure;
    }

    public override bool UseNativeDialog => true;

    /// <summary>The version record of this entering, or null until one has arrived.</summary>
    public VersionInfo? VersionInfo => m_VersionInfo;

    /// <summary>
    /// The version server's name for this platform: "Windows", "MacOS", "Linux", "IOS" or "Android". The desktop game
    /// runs on Linux too, so Linux has its own name; any other platform is not supported.
    /// </summary>
    /// <exception cref="NotSupportedException">The platform has no name on the version server.</exception>
    public static string GetPlatformPath()
    {
        if (OperatingSystem.IsAndroid()) return "Android";
        if (OperatingSystem.IsIOS()) return "IOS";
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "MacOS";
        if (OperatingSystem.IsLinux()) return "Linux";
        throw new NotSupportedException($"Platform '{Environment.OSVersion.Platform}' is not supported.");
    }

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_CheckVersionComplete = false;
        m_NeedUpdateVersion = false;
        m_VersionInfo = null;
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Subscribe(WebRequestSucceeded.EventId, m_OnWebRequestSuccess);
            events.Subscribe(WebRequestFailed.EventId, m_OnWebRequestFailure);
            m_Subscribed = true;
        }
        else
        {
            Log.Error(LogChannel.App, "检查版本：没有事件组件，收不到版本服务器的回复");
        }
        RequestVersion();
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_CheckVersionComplete) return;
        if (m_NeedUpdateVersion)
        {
            var info = m_VersionInfo!;
            procedureOwner.SetData(VersionListLengthKey, info.VersionListLength);
            procedureOwner.SetData(VersionListHashCodeKey, info.VersionListHashCode);
            procedureOwner.SetData(VersionListCompressedLengthKey, info.VersionListCompressedLength);
            procedureOwner.SetData(VersionListCompressedHashCodeKey, info.VersionListCompressedHashCode);
            ChangeState<ProcedureUpdateVersion>(procedureOwner);
        }
        else
        {
            ChangeState<ProcedureVerifyResources>(procedureOwner);
        }
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        if (m_Subscribed)
        {
            var events = GameEntry.Event;
            events?.Unsubscribe(WebRequestSucceeded.EventId, m_OnWebRequestSuccess);
            events?.Unsubscribe(WebRequestFailed.EventId, m_OnWebRequestFailure);
            m_Subscribed = false;
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    /// <summary>Sends the GET for the version record; anything that stops it from going out ends in the failure dialog.</summary>
    private void RequestVersion()
    {
        string platform;
        try
        {
            platform = GetPlatformPath();
        }
        catch (NotSupportedException ex)
        {
            Fail(UpdateFailureDialog.PlatformKey, ex.Message);
            return;
        }
        var format = GameEntry.BuiltinData?.BuildInfo?.CheckVersionUrl;
        var webRequest = GameEntry.WebRequest;
        if (string.IsNullOrWhiteSpace(format) || webRequest == null)
        {
            Fail(UpdateFailureDialog.VersionRequestKey, webRequest == null ? "没有网络请求组件" : "构建数据中没有 CheckVersionUrl");
            return;
        }
        string uri;
        try
        {
            uri = string.Format(format, platform);
        }
        catch (FormatException ex)
        {
            Fail(UpdateFailureDialog.VersionRequestKey, $"CheckVersionUrl '{format}': {ex.Message}");
            return;
        }
        Log.Info(LogChannel.App, $"检查版本：请求 {uri}");
        webRequest.AddWebRequest(uri, userData: this, maxResponseLength: VersionInfo.MaxRecordLength);
    }

    private void OnWebRequestSuccess(object? sender, EventRecord e)
    {
        if (e is not WebRequestSucceeded ne || ne.UserData != this) return;
        var text = Encoding.UTF8.GetString(ne.GetWebResponseBytes());
        VersionInfo? info = null;
        string problem = "版本记录为 null";
        try
        {
            info = Json.ToObject<VersionInfo>(text);
        }
        catch (JsonConversionException ex)
        {
            problem = LogText.Outside(ex.Message);
        }
        if (info == null)
        {
            Fail(UpdateFailureDialog.VersionReplyKey, problem);
            return;
        }
        m_VersionInfo = info;
        Log.Info(LogChannel.App, $"检查版本：最新游戏版本 {LogText.Outside(info.LatestGameVersion)}（{info.InternalGameVersion}），资源版本 {info.InternalResourceVersion}，强制更新 {info.ForceUpdateGame}");

        if (info.ForceUpdateGame)
        {
            var localization = GameEntry.Localization;
            GameEntry.UI?.OpenDialog(new DialogParams
            {
                Mode = 2,
                Title = localization?.GetString("ForceUpdate.Title") ?? "",
                Message = localization?.GetString("ForceUpdate.Message") ?? "",
                ConfirmText = localization?.GetString("ForceUpdate.UpdateButton") ?? "",
                OnClickConfirm = GotoUpdateApp,
                CancelText = localization?.GetString("ForceUpdate.QuitButton") ?? "",
                OnClickCancel = _ => FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit),
            });
            return;
        }

        var resource = GameEntry.Resource;
        if (resource == null)
        {
            Fail(UpdateFailureDialog.VersionReplyKey, "没有资源组件");
            return;
        }
        resource.UpdatePrefixUri = info.UpdatePrefixUri?.Replace('\\', '/');
        m_CheckVersionComplete = true;
        m_NeedUpdateVersion = resource.CheckVersionList(info.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
    }

    private void OnWebRequestFailure(object? sender, EventRecord e)
    {
        if (e is not WebRequestFailed ne || ne.UserData != this) return;
        // An answer over the record's limit came from a reachable server: it is a reply that cannot be read.
        Fail(ne.AnswerTooLong ? UpdateFailureDialog.VersionReplyKey : UpdateFailureDialog.VersionRequestKey, $"{ne.WebRequestUri}: {ne.ErrorMessage}");
    }

    /// <summary>Opens the store page of the app when the build names one.</summary>
    private void GotoUpdateApp(object? userData)
    {
        var url = GameEntry.BuiltinData?.BuildInfo?.AndroidAppUrl;
        if (!string.IsNullOrEmpty(url)) Engine.Host.OpenUrl(url);
        else Log.Warning(LogChannel.App, "强制更新：构建数据中没有应用商店地址，无法打开更新页面");
    }

    private void Fail(string messageKey, string detail) =>
        UpdateFailureDialog.Show(Engine, messageKey, detail, RequestVersion);
}
