using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cobble.Logging;
using Trellis;
using Trellis.Events;
using Trellis.WebRequests;

namespace TesselGame;

/// <summary>
/// The default switch helper. Started once on a mini-game host, it runs three web requests in turn: the
/// switch configuration (<see cref="GameInfo"/>, coded inside a <see cref="ServerRsp"/>) from the switch
/// server; the user's region from the lookup address the configuration names, from which it decides the
/// area limit; a report of the game and the region to the switch server. Then it asks the ad component to
/// log in. <see cref="SwitchEnable"/> is true once a configuration is accepted and no area limit applies.
/// Every ending that does not lead to a login that reports back fires a failed <see cref="LoginCompleteEventArgs"/>,
/// so the login procedure always goes on.
/// </summary>
public sealed class DefaultSwitchHelper : SwitchHelperBase
{
    /// <summary>Path of the configuration request after the switch server's address; the game id follows.</summary>
    public const string GameInfoPath = "dfs/id=";

    /// <summary>Path of the user-data report after the switch server's address.</summary>
    public const string ReportPath = "gameOpNormal";

    /// <summary>
    /// Largest configuration or region reply read, far above any real one (a few kilobytes); a longer body
    /// fails its request like a transport error.
    /// </summary>
    public const long MaxReplyBytes = 1024 * 1024;

    private static readonly AppJsonHelper s_json = new();

    // A number, object or array read as a region value keeps its characters as they are (no \uXXXX escapes).
    private static readonly JsonSerializerOptions s_nodeText = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private bool _initSucc;
    private bool _isAreaLimit;
    private SwitchStep _switchStep = SwitchStep.GameInfo;
    private MiniGameInfo? _miniGameInfo;
    private GameInfo? _gameInfo;
    private UserRegionInfo? _userRegionInfo;
    private EventHandler<EventRecord>? _onSuccess;
    private EventHandler<EventRecord>? _onFailure;

    /// <inheritdoc/>
    public override bool SwitchEnable => _initSucc && !_isAreaLimit;

    /// <summary>The request outstanding (or the last one made).</summary>
    public SwitchStep Step => _switchStep;

    /// <summary>Whether the user is under the area limit (or the region lookup failed).</summary>
    public bool IsAreaLimit => _isAreaLimit;

    /// <summary>The accepted configuration, or null.</summary>
    public GameInfo? GameInfo => _gameInfo;

    /// <summary>The user's region once looked up, or null.</summary>
    public UserRegionInfo? UserRegionInfo => _userRegionInfo;

    /// <summary>Keeps the record, listens to the web request results and asks for the configuration; always true.</summary>
    public override bool Init(MiniGameInfo miniGameInfo)
    {
        _miniGameInfo = miniGameInfo;
        var events = Service<EventService>();
        if (events != null && _onSuccess == null)
        {
            _onSuccess = OnWebRequestSuccess;
            _onFailure = OnWebRequestFailure;
            events.Subscribe(WebRequestSucceeded.EventId, _onSuccess);
            events.Subscribe(WebRequestFailed.EventId, _onFailure);
        }
        FetchGameInfo();
        return true;
    }

    /// <summary>
    /// Whether the user is limited; the first rule that decides wins: ivc 0 limits everyone; swa 1 frees
    /// everyone; a country outside the server's list limits; an empty province or city limits; a province or
    /// city containing one of the build's areas, then one of the server's, limits (case-sensitive); else free.
    /// </summary>
    public static bool EvaluateAreaLimit(MiniGameInfo? miniGameInfo, GameInfo gameInfo, UserRegionInfo region)
    {
        if (gameInfo.ivc == 0) return true;
        if (gameInfo.swa == 1) return false;
        if (gameInfo.countries == null || Array.IndexOf(gameInfo.countries, region.country) < 0) return true;
        if (string.IsNullOrEmpty(region.province) || string.IsNullOrEmpty(region.city)) return true;
        if (InAreas(miniGameInfo?.Areas, region)) return true;
        if (InAreas(gameInfo.areas, region)) return true;
        return false;
    }

    /// <summary>
    /// The node reached from the root by the keys of <paramref name="keysString"/> split at "|", or null when a
    /// key is missing (or a step meets something other than an object). A member that is there with the value
    /// null is a value like any other: it reads as the empty text.
    /// </summary>
    public static JsonNode? ParseJsonData(JsonNode tree, string keysString)
    {
        JsonNode? node = tree;
        foreach (var key in keysString.Split('|'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out var child)) return null;
            node = child ?? JsonValue.Create("");
        }
        return node;
    }

    /// <summary>The report's body: opCode 1 and the game's id and version with the five region values, absent ones as null.</summary>
    public static string BuildReport(MiniGameInfo? miniGameInfo, UserRegionInfo? region)
    {
        var data = new JsonObject
        {
            ["id"] = miniGameInfo?.GameId,
            ["version"] = miniGameInfo?.GameVersion,
            ["ip"] = region?.ip,
            ["country"] = region?.country,
            ["province"] = region?.province,
            ["city"] = region?.city,
            ["area"] = region?.area,
        };
        return new JsonObject { ["opCode"] = 1, ["data"] = data }.ToJsonString();
    }

    private void FetchGameInfo()
    {
        _switchStep = SwitchStep.GameInfo;
        var swUrl = BuildInfo?.SwUrl;
        if (string.IsNullOrEmpty(swUrl) || _miniGameInfo == null)
        {
            Log.Error(LogChannel.App, "开关：构建数据缺少 SwUrl 或 MiniGameInfo，无法获取开关配置");
            _initSucc = false;
            FireEvent(false);
            return;
        }
        Send(swUrl + GameInfoPath + _miniGameInfo.GameId);
    }

    private void OnWebRequestSuccess(object? sender, EventRecord e)
    {
        if (e is not WebRequestSucceeded ok || !ReferenceEquals(ok.UserData, this)) return;
        // Bytes that are not UTF-8 become replacement characters here and fail (or pass) the JSON reading below.
        var text = Encoding.UTF8.GetString(ok.GetWebResponseBytes());
        try
        {
            switch (_switchStep)
            {
                case SwitchStep.GameInfo:
                    OnGameInfo(text);
                    break;
                case SwitchStep.RegionInfo:
                    OnUserRegionInfo(text);
                    break;
            }
        }
        catch (Exception ex)
        {
            // The steps read every reply defensively; should anything still fail, the sequence ends here and the
            // login procedure is told, rather than the fault reaching the event dispatch.
            Log.Error(LogChannel.App, $"开关：处理{_switchStep}回复时出错：{LogText.Outside(ex.Message)}");
            FireEvent(false);
        }
    }

    private void OnWebRequestFailure(object? sender, EventRecord e)
    {
        if (e is not WebRequestFailed failed || !ReferenceEquals(failed.UserData, this)) return;
        switch (_switchStep)
        {
            case SwitchStep.GameInfo:
                Log.Warning(LogChannel.App, $"开关：获取开关配置失败：{LogText.Outside(failed.ErrorMessage)}");
                _initSucc = false;
                FireEvent(false);
                break;
            case SwitchStep.RegionInfo:
                Log.Warning(LogChannel.App, $"开关：获取地区信息失败：{LogText.Outside(failed.ErrorMessage)}");
                _initSucc = false;
                _isAreaLimit = true;
                FireEvent(false);
                break;
        }
    }

    private void OnGameInfo(string data)
    {
        var gameInfo = ReadGameInfo(data);
        if (gameInfo is not { ok: 1 })
        {
            Log.Warning(LogChannel.App, gameInfo == null ? "开关：开关配置无法读取" : $"开关：开关配置未启用（ok={gameInfo.ok}）");
            _initSucc = false;
            // Nothing else will answer the login procedure after this ending.
            FireEvent(false);
            return;
        }
        _initSucc = true;
        _gameInfo = gameInfo;
        InitializeAdClickRate2Device(gameInfo);
        InitializeHeartbeatInfo(gameInfo.url);
        FetchUserRegionInfo(gameInfo.url);
    }

    // Any failure to read the envelope, to decode it or to map the configuration is the unreadable reply.
    private static GameInfo? ReadGameInfo(string data)
    {
        try
        {
            var rsp = ServerRsp.Parse(data);
            if (rsp?.data == null) return null;
            var body = XORUtil.Decrypt(rsp.data);
            Log.Info(LogChannel.App, "rspJsonBody:" + LogText.Outside(body));
            // The coded data may carry any unit; what it decodes to must be text.
            if (!IsValidText(body))
            {
                Log.Warning(LogChannel.App, "开关：开关配置解码后不是有效文本");
                return null;
            }
            return s_json.ToObject<GameInfo>(body);
        }
        catch (Exception ex)
        {
            Log.Warning(LogChannel.App, $"开关：开关配置读取失败：{LogText.Outside(ex.Message)}");
            return null;
        }
    }

    /// <summary>True when every surrogate of <paramref name="text"/> is part of a pair.</summary>
    internal static bool IsValidText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    private void InitializeAdClickRate2Device(GameInfo gameInfo)
    {
        Service<SwitchComponent>()?.SetDeviceIds(gameInfo.dvids);
        var ad = Service<AdComponent>();
        if (ad == null) return;
        int[]? list;
        switch (ad.CurrentGamePlatformType)
        {
            case GamePlatform.OppoMiniGame: list = gameInfo.crtmo; break;
            case GamePlatform.VivoMiniGame: list = gameInfo.crtmv; break;
            case GamePlatform.HwMiniGame: list = gameInfo.crtmh; break;
            case GamePlatform.ByteDanceMiniGame: list = gameInfo.crtmt; break;
            case GamePlatform.WeChatMiniGame: list = gameInfo.crtmw; break;
            default: return;
        }
        ad.ClickRateList = list;
    }

    private void InitializeHeartbeatInfo(string? url)
    {
        var buildInfo = BuildInfo;
        if (buildInfo != null) buildInfo.HeartbeatVerifyURL = url;
    }

    private void FetchUserRegionInfo(string? remoteUrl)
    {
        _switchStep = SwitchStep.RegionInfo;
        Send(remoteUrl ?? "");
    }

    private void OnUserRegionInfo(string regionInfoJson)
    {
        var gameInfo = _gameInfo!;
        var region = new UserRegionInfo();
        try
        {
            // Reading the whole tree here surfaces every fault of the reply (duplicate keys, unpaired surrogates, ...).
            var tree = JsonNode.Parse(regionInfoJson);
            if (tree == null)
            {
                EndWithoutDecision("地区信息无法读取");
                return;
            }
            if (!TryRead(tree, gameInfo.l_country, out var country) || !TryRead(tree, gameInfo.l_ip, out var ip)
                || !TryRead(tree, gameInfo.l_pro, out var province) || !TryRead(tree, gameInfo.l_city, out var city)
                || !TryRead(tree, gameInfo.l_area, out var area))
            {
                _userRegionInfo = region;
                EndWithoutDecision("地区信息的键路径无法解析");
                return;
            }
            region.country = country;
            region.ip = ip;
            region.province = province;
            region.city = city;
            region.area = area;
        }
        catch (Exception ex)
        {
            EndWithoutDecision($"地区信息无法读取：{LogText.Outside(ex.Message)}");
            return;
        }
        _userRegionInfo = region;
        _isAreaLimit = EvaluateAreaLimit(_miniGameInfo, gameInfo, region);
        Log.Info(LogChannel.App, $"开关：地区【{LogText.Outside(region.ToString())}】，区域限制 {_isAreaLimit}");
        SendUserGameData();
        LogIn();
    }

    // The region step ends without a decision: the configuration's answer stays, and the login goes on as failed.
    private void EndWithoutDecision(string why)
    {
        Log.Warning(LogChannel.App, "开关：" + why);
        FireEvent(false);
    }

    // The text of the node a key path reaches (a string as it is, anything else as its JSON); false when it reaches none.
    private static bool TryRead(JsonNode tree, string? path, out string? value)
    {
        value = null;
        if (string.IsNullOrEmpty(path) || ParseJsonData(tree, path) is not { } node) return false;
        value = node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node.ToJsonString(s_nodeText);
        return true;
    }

    private void SendUserGameData()
    {
        var body = BuildReport(_miniGameInfo, _userRegionInfo);
        _switchStep = SwitchStep.SendUserInfo;
        Send(BuildInfo?.SwUrl + ReportPath, Encoding.UTF8.GetBytes(body), "application/json");
    }

    private void LogIn()
    {
        var ad = Service<AdComponent>();
        if (ad == null)
        {
            FireEvent(false);
            return;
        }
        ad.Login(null);
        // A platform that keeps the base's empty login never reports; answer the login procedure instead.
        if (ad.CurrentGamePlatform is not { } platform || !OverridesLogin(platform.GetType())) FireEvent(false);
    }

    private static bool OverridesLogin(Type platformType)
    {
        var login = platformType.GetMethod(nameof(IPlatform.Login), [typeof(object)]);
        return login != null && login.DeclaringType != typeof(PlatformBase);
    }

    private void Send(string uri, byte[]? postData = null, string? contentType = null)
    {
        var web = Service<WebRequestService>();
        if (web == null)
        {
            Log.Error(LogChannel.App, "开关：没有网络请求组件");
            if (_switchStep != SwitchStep.SendUserInfo) FireEvent(false);
            return;
        }
        // The report's reply is ignored, so its body is not read; the other two replies are capped.
        if (_switchStep == SwitchStep.SendUserInfo) web.AddWebRequest(uri, postData, contentType, this, readBody: false);
        else web.AddWebRequest(uri, postData, contentType, this, maxResponseLength: MaxReplyBytes);
    }

    private void FireEvent(bool success)
    {
        var events = Service<EventService>();
        if (events == null) return;
        events.Fire(this, LoginCompleteEventArgs.Create(success));
    }

    private BuildInfo? BuildInfo => Service<BuiltinDataComponent>()?.BuildInfo;

    private T? Service<T>() where T : Cobble.Component => ServiceRegistry.For(Engine).Get<T>();

    private static bool InAreas(IReadOnlyList<string>? areas, UserRegionInfo region)
    {
        if (areas == null) return false;
        foreach (var area in areas)
        {
            if (area == null) continue;
            if (region.province!.Contains(area, StringComparison.Ordinal) || region.city!.Contains(area, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
