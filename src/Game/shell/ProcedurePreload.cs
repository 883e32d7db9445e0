using Cobble.Logging;
using Trellis.Config;
using Trellis.DataTables;
using Trellis.Events;
using Trellis.Localization;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// Loads the default config, the Entity, Music, Scene and Sound tables and the dictionary named Default (and, on a
/// start-up that skipped the launch preload, the UI tables and the main font); once all have answered it stores the config's menu scene id as "NextSceneId" and changes to the
/// scene change. A load that fails is logged and the start-up goes on with a fallback: without the config
/// the menu's id <see cref="ProcedureChangeScene.MenuSceneId"/> is used, without the Scene table the menu
/// scene is loaded by name, without the dictionary the built-in dictionary's texts stay.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    /// <summary>The tables loaded here, in this order.</summary>
    public static readonly IReadOnlyList<string> DataTableNames = ["Entity", "Music", "Scene", "Sound"];

    /// <summary>The config asset read here.</summary>
    public const string DefaultConfigName = "DefaultConfig";

    /// <summary>The dictionary read here.</summary>
    public const string DefaultDictionaryName = "Default";

    /// <summary>Config key of the menu scene's Scene-table id.</summary>
    public const string MenuSceneConfigKey = "Scene.Menu";

    /// <summary>Procedure data naming the Scene-table id of the scene to change to.</summary>
    public const string NextSceneIdKey = "NextSceneId";

    /// <inheritdoc cref="ProcedurePreloadLaunchRes.StallWarningSeconds"/>
    public const float StallWarningSeconds = 10f;

    private readonly LoadChecklist m_LoadedFlag = new();
    private readonly EventHandler<EventRecord> m_OnLoadConfigSuccess;
    private readonly EventHandler<EventRecord> m_OnLoadConfigFailure;
    private readonly EventHandler<EventRecord> m_OnLoadDataTableSuccess;
    private readonly EventHandler<EventRecord> m_OnLoadDataTableFailure;
    private readonly EventHandler<EventRecord> m_OnLoadDictionarySuccess;
    private readonly EventHandler<EventRecord> m_OnLoadDictionaryFailure;
    private float m_WaitedRealSeconds;
    private bool m_StallReported;

    public ProcedurePreload()
    {
        m_OnLoadConfigSuccess = OnLoadConfigSuccess;
        m_OnLoadConfigFailure = OnLoadConfigFailure;
        m_OnLoadDataTableSuccess = OnLoadDataTableSuccess;
        m_OnLoadDataTableFailure = OnLoadDataTableFailure;
        m_OnLoadDictionarySuccess = OnLoadDictionarySuccess;
        m_OnLoadDictionaryFailure = OnLoadDictionaryFailure;
    }

    public override bool UseNativeDialog => true;

    /// <summary>The loads of this entering, by asset name; true once loaded.</summary>
    public IReadOnlyDictionary<string, bool> LoadedFlags => m_LoadedFlag.Flags;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_WaitedRealSeconds = 0f;
        m_StallReported = false;
        var events = GameEntry.Event;
        if (events == null)
        {
            Log.Error(LogChannel.App, "预加载：没有事件组件，加载结果收不到，按失败处理");
        }
        else
        {
            events.Subscribe(ConfigLoadSucceeded.EventId, m_OnLoadConfigSuccess);
            events.Subscribe(ConfigLoadFailed.EventId, m_OnLoadConfigFailure);
            events.Subscribe(DataTableLoadSucceeded.EventId, m_OnLoadDataTableSuccess);
            events.Subscribe(DataTableLoadFailed.EventId, m_OnLoadDataTableFailure);
            events.Subscribe(DictionaryLoadSucceeded.EventId, m_OnLoadDictionarySuccess);
            events.Subscribe(DictionaryLoadFailed.EventId, m_OnLoadDictionaryFailure);
        }
        m_LoadedFlag.Clear();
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
                Log.Warning(LogChannel.App, $"预加载：{StallWarningSeconds} 秒后仍在等待：{m_LoadedFlag.DescribePending()}");
            }
            return;
        }
        procedureOwner.SetData(NextSceneIdKey, MenuSceneId());
        ChangeState<ProcedureChangeScene>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Unsubscribe(ConfigLoadSucceeded.EventId, m_OnLoadConfigSuccess);
            events.Unsubscribe(ConfigLoadFailed.EventId, m_OnLoadConfigFailure);
            events.Unsubscribe(DataTableLoadSucceeded.EventId, m_OnLoadDataTableSuccess);
            events.Unsubscribe(DataTableLoadFailed.EventId, m_OnLoadDataTableFailure);
            events.Unsubscribe(DictionaryLoadSucceeded.EventId, m_OnLoadDictionarySuccess);
            events.Unsubscribe(DictionaryLoadFailed.EventId, m_OnLoadDictionaryFailure);
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    private static int MenuSceneId()
    {
        var config = GameEntry.Config;
        if (config != null && config.HasConfig(MenuSceneConfigKey)) return config.GetInt(MenuSceneConfigKey, ProcedureChangeScene.MenuSceneId);
        Log.Warning(LogChannel.App, $"预加载：配置中没有【{MenuSceneConfigKey}】，使用菜单场景编号 {ProcedureChangeScene.MenuSceneId}");
        return ProcedureChangeScene.MenuSceneId;
    }

    private void PreloadResources(bool canHear)
    {
        LoadConfig(DefaultConfigName, canHear);
        for (var i = 0; i < DataTableNames.Count; i++) LoadDataTable(DataTableNames[i], canHear);
        // A start-up that came through the resource update skipped the launch preload: without the UI tables no
        // form or UI sound could be opened by id later, so they are loaded here when still missing.
        var tables = GameEntry.DataTable;
        if (tables != null)
        {
            if (!tables.HasDataTable<DRUIForm>()) LoadDataTable("UIForm", canHear);
            if (!tables.HasDataTable<DRUISound>()) LoadDataTable("UISound", canHear);
        }
        // The same path left the main font unread: read it here, after the update, so a downloaded font is the one used.
        if (UGuiForm.MainFont == null || GameEntry.Resource?.UsesReadWritePath == true) LoadMainFont();
        LoadDictionary(DefaultDictionaryName, canHear);
    }

    private void LoadMainFont()
    {
        var fontAssetName = AssetUtility.GetFontAsset(ProcedurePreloadLaunchRes.MainFontName);
        m_LoadedFlag.Add(fontAssetName);
        var resource = GameEntry.Resource;
        if (resource == null)
        {
            Fail(fontAssetName, "没有资源组件");
            return;
        }
        resource.LoadAsset(fontAssetName, typeof(Cobble.UI.FontAsset), Constant.AssetPriority.FontAsset, new Trellis.Resources.LoadAssetCallbacks(
            (_, asset, _, _) =>
            {
                if (!m_LoadedFlag.MarkLoaded(fontAssetName)) return;
                UGuiForm.SetMainFont(asset as Cobble.UI.FontAsset);
            },
            (_, _, errorMessage, _) => Fail(fontAssetName, errorMessage)), this);
    }

    private void LoadConfig(string configName, bool canHear)
    {
        var configAssetName = AssetUtility.GetConfigAsset(configName, false);
        m_LoadedFlag.Add(configAssetName);
        var config = GameEntry.Config;
        if (config == null || !canHear)
        {
            Fail(configAssetName, config == null ? "没有配置组件" : "没有事件组件");
            return;
        }
        config.ReadConfig(configAssetName, Constant.AssetPriority.ConfigAsset, this);
    }

    private void LoadDataTable(string dataTableName, bool canHear)
    {
        var dataTableAssetName = AssetUtility.GetDataTableAsset(dataTableName, false);
        m_LoadedFlag.Add(dataTableAssetName);
        var dataTable = GameEntry.DataTable;
        if (dataTable == null || !canHear)
        {
            Fail(dataTableAssetName, dataTable == null ? "没有数据表组件" : "没有事件组件");
            return;
        }
        // A load that cannot start reports nothing; the table count tells whether it started.
        var tablesBefore = dataTable.Count;
        dataTable.LoadDataTable(dataTableName, dataTableAssetName, this);
        if (dataTable.Count == tablesBefore) Fail(dataTableAssetName, "加载没有开始");
    }

    private void LoadDictionary(string dictionaryName, bool canHear)
    {
        var dictionaryAssetName = AssetUtility.GetDictionaryAsset(Engine, dictionaryName, false);
        m_LoadedFlag.Add(dictionaryAssetName);
        var localization = GameEntry.Localization;
        if (localization == null || !canHear)
        {
            Fail(dictionaryAssetName, localization == null ? "没有本地化组件" : "没有事件组件");
            return;
        }
        localization.ReadData(dictionaryAssetName, Constant.AssetPriority.DictionaryAsset, this);
    }

    private void OnLoadConfigSuccess(object? sender, EventRecord e)
    {
        if (e is not ConfigLoadSucceeded ne || ne.UserData != this) return;
        m_LoadedFlag.MarkLoaded(ne.AssetName);
    }

    private void OnLoadConfigFailure(object? sender, EventRecord e)
    {
        if (e is not ConfigLoadFailed ne || ne.UserData != this) return;
        Fail(ne.AssetName, ne.ErrorMessage);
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

    private void OnLoadDictionarySuccess(object? sender, EventRecord e)
    {
        if (e is not DictionaryLoadSucceeded ne || ne.UserData != this) return;
        m_LoadedFlag.MarkLoaded(ne.AssetName);
    }

    private void OnLoadDictionaryFailure(object? sender, EventRecord e)
    {
        if (e is not DictionaryLoadFailed ne || ne.UserData != this) return;
        Fail(ne.AssetName, ne.ErrorMessage);
    }

    // The start-up goes on without the asset; the log says what takes its place.
    private void Fail(string assetName, string reason)
    {
        if (!m_LoadedFlag.MarkFailed(assetName)) return;
        var fallback = assetName == AssetUtility.GetConfigAsset(DefaultConfigName, false) ? $"使用菜单场景编号 {ProcedureChangeScene.MenuSceneId}"
            : assetName == AssetUtility.GetDataTableAsset("Scene", false) ? $"按名称加载菜单场景【{ProcedureChangeScene.MenuSceneName}】"
            : assetName == AssetUtility.GetDataTableAsset("Music", false) ? "不播放背景音乐"
            : assetName == AssetUtility.GetDataTableAsset("Sound", false) ? "不播放游戏音效"
            : assetName == AssetUtility.GetDataTableAsset("Entity", false) ? "没有实体数据"
            : assetName == AssetUtility.GetFontAsset(ProcedurePreloadLaunchRes.MainFontName) ? "界面使用默认字体"
            : "使用内置字典的文本";
        Log.Error(LogChannel.App, $"预加载【{assetName}】失败：{reason}；{fallback}，继续启动");
    }
}
