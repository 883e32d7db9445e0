using Cobble;
using Cobble.Assets;
using Cobble.Logging;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// Owns the text assets built into the app (the two build records and the default dictionary) and turns
/// them into objects when the launch asks. The assets are set in the root scene; a record stays absent
/// until its init call and whenever its text is missing, empty or not a valid record.
/// </summary>
public sealed class BuiltinDataComponent : FrameworkService
{
    // Scene fields; internal so tests can hand in their own texts.
    internal TextAsset? m_BuildInfoTextAsset;
    internal TextAsset? m_DefaultDictionaryTextAsset;
    internal TextAsset? m_MiniGameInfoTextAsset;
    internal SceneObject? m_UpdateResourceFormTemplate;

    private BuildInfo? m_BuildInfo;
    private MiniGameInfo? m_MiniGameInfo;

    /// <summary>The build record, or null before <see cref="InitBuildInfo"/> or when its text could not be read.</summary>
    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>The mini-game record, or null before <see cref="InitMiniGameInfo"/> or when its text could not be read.</summary>
    public MiniGameInfo? MiniGameInfo => m_MiniGameInfo;

    /// <summary>Template copied by the resource update to show its progress; null when the scene sets none.</summary>
    public SceneObject? UpdateResourceFormTemplate => m_UpdateResourceFormTemplate;

    /// <summary>
    /// Another switch server for this run (a development machine's, on a port of its own), set before the launch:
    /// the build record's <c>SwUrl</c> becomes it, and every other address of the record that begins with the
    /// build's <c>SwUrl</c> moves along with it. Null keeps the build's addresses.
    /// </summary>
    public string? SwitchServerOverride { get; set; }

    /// <summary>Parses the build record's text, replacing an earlier record. Missing or empty text does nothing; invalid JSON is logged.</summary>
    public void InitBuildInfo()
    {
        if (!TryRead(m_BuildInfoTextAsset, out BuildInfo? record)) return;
        if (!string.IsNullOrEmpty(SwitchServerOverride)) Rebase(record!, SwitchServerOverride);
        m_BuildInfo = record;
    }

    private static void Rebase(BuildInfo record, string server)
    {
        if (!server.EndsWith('/')) server += "/";
        var old = record.SwUrl;
        string? Move(string? address) =>
            !string.IsNullOrEmpty(old) && address != null && address.StartsWith(old, StringComparison.Ordinal) ? server + address[old.Length..] : address;
        record.HeartbeatVerifyURL = Move(record.HeartbeatVerifyURL);
        record.CheckVersionUrl = Move(record.CheckVersionUrl);
        record.SwUrl = server;
        Log.Info(LogChannel.App, $"开关服务器改为【{server}】");
    }

    /// <summary>Parses the mini-game record's text, replacing an earlier record. Missing or empty text does nothing; invalid JSON is logged.</summary>
    public void InitMiniGameInfo()
    {
        if (TryRead(m_MiniGameInfoTextAsset, out MiniGameInfo? record)) m_MiniGameInfo = record;
    }

    /// <summary>Adds the built-in dictionary's entries of the current language to the localization. Its result is not examined.</summary>
    public void InitDefaultDictionary()
    {
        var text = m_DefaultDictionaryTextAsset?.Text;
        if (string.IsNullOrEmpty(text)) return;
        var localization = Service<LocalizationService>();
        if (localization == null)
        {
            Log.Warning(LogChannel.App, "内置字典未加载：没有本地化组件");
            return;
        }
        localization.ParseData(text);
    }

    // True with a record when the asset holds one; an unreadable text is logged with the asset's name and the reason.
    private static bool TryRead<T>(TextAsset? asset, out T? record) where T : class
    {
        record = null;
        if (asset == null || string.IsNullOrEmpty(asset.Text)) return false;
        try
        {
            record = Json.ToObject<T>(asset.Text);
        }
        catch (JsonConversionException ex)
        {
            Log.Error(LogChannel.App, $"内置数据【{asset.Name}】不是有效的 {typeof(T).Name} JSON：{ex.Message}");
            return false;
        }
        if (record != null) return true;
        Log.Error(LogChannel.App, $"内置数据【{asset.Name}】不含 {typeof(T).Name} 记录（JSON 为 null）");
        return false;
    }
}
