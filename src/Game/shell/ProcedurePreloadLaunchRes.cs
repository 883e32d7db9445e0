using Cobble.Logging;
using Cobble.UI;
using Trellis.DataTables;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// Loads what the start-up forms need before any of them can open: the UIForm and UISound tables and the
/// main font; on the first frame at which all three have answered it goes to the privacy step. A load
/// that fails is logged and the start-up goes on without it (forms that cannot open are skipped by their
/// procedures, a missing font leaves the UI's default font, missing UI sounds stay silent).
/// </summary>
public sealed class ProcedurePreloadLaunchRes : ProcedureBase
{
    /// <summary>The launch tables, loaded in this order.</summary>
    public static readonly IReadOnlyList<string> DataTableNames = ["UIForm", "UISound"];

    /// <summary>The font every form uses.</summary>
    public const string MainFontName = "FontMain-CN";

    /// <summary>Real seconds after which a load still without an answer is named in a warning (the wait goes on).</summary>
    public const float StallWarningSeconds = 10f;

    private readonly LoadChecklist m_LoadedFlag = new();
    private readonly EventHandler<EventRecord> m_OnLoadDataTableSuccess;
    private readonly EventHandler<EventRecord> m_OnLoadDataTableFailure;
    private float m_WaitedRealSeconds;
    private bool m_StallReported;

    public ProcedurePreloadLaunchRes()
    {
        m_OnLoadDataTableSuccess = OnLoadDataTableSuccess;
        m_OnLoadDataTableFailure = OnLoadDataTableFailure;
    }

    public override bool UseNativeDialog => false;

    /// <summary>The loads of this entering, by key: data-table asset names and "Font.{name}"; true once loaded.</summary>
    public IReadOnlyDictionary<string, bool> LoadedFlags => m_LoadedFlag.Flags;

    /// <summary>The key under which the font <paramref name="fontName"/> is counted.</summary>
    public static string FontKey(string fontName) => string.Format("Font.{0}", fontName);

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_LoadedFlag.Clear();
        m_WaitedRealSeconds = 0f;
        m_StallReported = false;
        var events = GameEntry.Event;
        if (events == null)
        {
            Log.Error(LogChannel.App, "预加载启动资源：没有事件组件，数据表的加载结果收不到，按失败处理");
        }
        else
        {
            events.Subscribe(DataTableLoadSucceeded.EventId, m_OnLoadDataTableSuccess);
            events.Subscribe(DataTableLoadFailed.EventId, m_OnLoadDataTableFailure);
        }
        PreloadResources(events != null);
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_LoadedFlag.IsComplete)
        {
            m_WaitedRealSeconds += realElapsed;
            if (!m_StallReported && m_WaitedRealSeconds >= StallWarningSeconds)
            {
                m_StallReported = true;
                Log.Warning(LogChannel.App, $"预加载启动资源：{StallWarningSeconds} 秒后仍在等待：{m_LoadedFlag.DescribePending()}");
            }
            return;
        }
        ChangeState<ProcedurePrivacy>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Unsubscribe(DataTableLoadSucceeded.EventId, m_OnLoadDataTableSuccess);
            events.Unsubscribe(DataTableLoadFailed.EventId, m_OnLoadDataTableFailure);
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void PreloadResources(bool canHearTables)
    {
        for (var i = 0; i < DataTableNames.Count; i++) LoadDataTable(DataTableNames[i], canHearTables);
        LoadFont(MainFontName);
    }

    private void LoadDataTable(string dataTableName, bool canHearTables)
    {
        var dataTableAssetName = AssetUtility.GetDataTableAsset(dataTableName, false);
        m_LoadedFlag.Add(dataTableAssetName);
        var dataTable = GameEntry.DataTable;
        if (dataTable == null || !canHearTables)
        {
            Fail(dataTableAssetName, dataTable == null ? "没有数据表组件" : "没有事件组件");
            return;
        }
        // A load that cannot start reports nothing; the table count tells whether it started.
        var tablesBefore = dataTable.Count;
        dataTable.LoadDataTable(dataTableName, dataTableAssetName, this);
        if (dataTable.Count == tablesBefore) Fail(dataTableAssetName, "加载没有开始");
    }

    private void LoadFont(string fontName)
    {
        var key = FontKey(fontName);
        m_LoadedFlag.Add(key);
        var resource = GameEntry.Resource;
        if (resource == null)
        {
            Fail(key, "没有资源组件");
            return;
        }
        resource.LoadAsset(AssetUtility.GetFontAsset(fontName), typeof(FontAsset), Constant.AssetPriority.FontAsset, new LoadAssetCallbacks(
            (_, asset, _, _) =>
            {
                if (!m_LoadedFlag.MarkLoaded(key)) return;
                UGuiForm.SetMainFont(asset as FontAsset);
            },
            (assetName, _, errorMessage, _) => Fail(key, $"字体【{assetName}】加载失败：{errorMessage}")));
    }

    private void OnLoadDataTableSuccess(object? sender, EventRecord e)
    {
        if (e is not DataTableLoadSucceeded ne || ne.UserData != this) return;
        m_LoadedFlag.MarkLoaded(ne.AssetName);
    }

    private void OnLoadDataTableFailure(object? sender, EventRecord e)
    {
        if (e is not DataTableLoadFailed ne || ne.UserData != this) return;
        Fail(ne.AssetName, ne.ErrorMessage);
    }

    // The start-up goes on without the asset; the log says what that costs.
    private void Fail(string key, string reason)
    {
        if (!m_LoadedFlag.MarkFailed(key)) return;
        if (key == FontKey(MainFontName))
            Log.Warning(LogChannel.App, $"预加载启动资源【{key}】失败：{reason}；界面使用默认字体，继续启动");
        else if (key == AssetUtility.GetDataTableAsset("UIForm", false))
            Log.Error(LogChannel.App, $"预加载启动资源【{key}】失败：{reason}；启动界面无法打开，将被跳过，继续启动");
        else
            Log.Warning(LogChannel.App, $"预加载启动资源【{key}】失败：{reason}；界面音效不播放，继续启动");
    }
}
