using Cobble.Logging;
using Trellis.Events;
using Trellis.Procedures;
using Trellis.SceneLoading;

namespace TesselGame;

/// <summary>
/// Clears the running scene state (sounds, entities, scenes of the scene loader, game speed) and loads the
/// scene that "NextSceneId" names in the Scene table through the scene loader; once it has loaded (and its
/// background music started) the menu procedure follows for the menu scene, the main procedure for any
/// other. A build that is not a base game hands over to <see cref="ProcedureFreeGame"/> instead. An id
/// without a Scene row, or a scene that fails to load, falls back to the menu scene by name; when the menu
/// scene itself cannot load, the launch error screen says so and offers to quit.
/// </summary>
public sealed class ProcedureChangeScene : ProcedureBase
{
    /// <summary>Scene-table id of the menu scene.</summary>
    public const int MenuSceneId = 1;

    /// <summary>Scene name of the menu, loaded by name when the Scene table cannot name it.</summary>
    public const string MenuSceneName = "MainMenu";

    private readonly EventHandler<EventRecord> m_OnLoadSceneSuccess;
    private readonly EventHandler<EventRecord> m_OnLoadSceneFailure;
    private readonly EventHandler<EventRecord> m_OnLoadSceneUpdate;
    private readonly EventHandler<EventRecord> m_OnLoadSceneDependencyAsset;
    private bool m_ChangeToMenu;
    private bool m_IsChangeSceneComplete;
    private int m_BackgroundMusicId;
    private bool m_TriedMenuByName;

    public ProcedureChangeScene()
    {
        m_OnLoadSceneSuccess = OnLoadSceneSuccess;
        m_OnLoadSceneFailure = OnLoadSceneFailure;
        m_OnLoadSceneUpdate = OnLoadSceneUpdate;
        m_OnLoadSceneDependencyAsset = OnLoadSceneDependencyAsset;
    }

    public override bool UseNativeDialog => false;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_IsChangeSceneComplete = false;
        m_TriedMenuByName = false;
        m_BackgroundMusicId = 0;
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Subscribe(LoadSceneSucceeded.EventId, m_OnLoadSceneSuccess);
            events.Subscribe(LoadSceneFailed.EventId, m_OnLoadSceneFailure);
            events.Subscribe(LoadSceneUpdated.EventId, m_OnLoadSceneUpdate);
            events.Subscribe(LoadSceneDependencyAssetLoaded.EventId, m_OnLoadSceneDependencyAsset);
        }

        ClearRunningState();

        if (GameEntry.BuiltinData?.BuildInfo is { IsBaseGame: false })
        {
            ChangeState<ProcedureFreeGame>(procedureOwner);
            return;
        }

        var sceneId = procedureOwner.GetInt(ProcedurePreload.NextSceneIdKey);
        m_ChangeToMenu = sceneId == MenuSceneId;
        var row = GameEntry.DataTable?.GetDataTable<DRScene>()?.GetDataRow(sceneId);
        if (row == null)
        {
            Log.Warning(LogChannel.App, $"切换场景：场景表中没有编号 {sceneId} 的行，按名称加载菜单场景【{MenuSceneName}】");
            LoadMenuByName();
            return;
        }
        m_BackgroundMusicId = row.BackgroundMusicId;
        LoadScene(AssetUtility.GetSceneAsset(row.AssetName));
    }

    protected override void OnTick(ProcedureOwner procedureOwner, float elapsed, float realElapsed)
    {
        base.OnTick(procedureOwner, elapsed, realElapsed);
        if (!m_IsChangeSceneComplete) return;
        if (m_ChangeToMenu) ChangeState<ProcedureMenu>(procedureOwner);
        else ChangeState<ProcedureMain>(procedureOwner);
    }

    protected override void OnLeave(ProcedureOwner procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        if (events != null)
        {
            events.Unsubscribe(LoadSceneSucceeded.EventId, m_OnLoadSceneSuccess);
            events.Unsubscribe(LoadSceneFailed.EventId, m_OnLoadSceneFailure);
            events.Unsubscribe(LoadSceneUpdated.EventId, m_OnLoadSceneUpdate);
            events.Unsubscribe(LoadSceneDependencyAssetLoaded.EventId, m_OnLoadSceneDependencyAsset);
        }
        base.OnLeave(procedureOwner, isShutdown);
    }

    private static void ClearRunningState()
    {
        var sound = GameEntry.Sound;
        if (sound != null)
        {
            sound.StopAllLoadingSounds();
            sound.StopAllLoadedSounds();
        }
        var entity = GameEntry.Entity;
        if (entity != null)
        {
            entity.HideAllLoadingEntities();
            entity.HideAllLoadedEntities();
        }
        var scene = GameEntry.Scene;
        if (scene != null)
        {
            foreach (var loadedSceneAssetName in scene.GetLoadedSceneAssetNames()) scene.UnloadScene(loadedSceneAssetName);
        }
        GameEntry.Base?.ResetNormalGameSpeed();
    }

    private void LoadMenuByName()
    {
        m_TriedMenuByName = true;
        m_ChangeToMenu = true;
        m_BackgroundMusicId = 0;
        LoadScene(AssetUtility.GetSceneAsset(MenuSceneName));
    }

    private void LoadScene(string sceneAssetName)
    {
        var scene = GameEntry.Scene;
        if (scene == null || GameEntry.Event == null)
        {
            // Without the scene loader (or without its events) the engine loads the scene itself.
            Log.Error(LogChannel.App, $"切换场景：没有{(scene == null ? "场景" : "事件")}组件，由引擎直接加载【{sceneAssetName}】");
            var sceneName = SceneLoadService.SceneNameOf(sceneAssetName);
            Engine.Scenes.Load(sceneName, Cobble.Scenes.SceneLoadMode.Additive).Completed += op =>
            {
                if (op.Scene != null) OnSceneLoaded();
                else ShowSceneError(sceneAssetName, op.Error ?? "加载失败");
            };
            return;
        }
        scene.LoadScene(sceneAssetName, Constant.AssetPriority.SceneAsset, this);
    }

    private void OnLoadSceneSuccess(object? sender, EventRecord e)
    {
        if (e is not LoadSceneSucceeded ne || ne.UserData != this) return;
        OnSceneLoaded();
    }

    private void OnSceneLoaded()
    {
        if (m_BackgroundMusicId > 0) GameEntry.Sound?.PlayMusic(m_BackgroundMusicId);
        m_IsChangeSceneComplete = true;
    }

    private void OnLoadSceneFailure(object? sender, EventRecord e)
    {
        if (e is not LoadSceneFailed ne || ne.UserData != this) return;
        if (!m_TriedMenuByName)
        {
            Log.Error(LogChannel.App, $"切换场景：场景【{ne.SceneAssetName}】加载失败：{ne.ErrorMessage}；按名称加载菜单场景【{MenuSceneName}】");
            LoadMenuByName();
            return;
        }
        ShowSceneError(ne.SceneAssetName, ne.ErrorMessage);
    }

    private void OnLoadSceneUpdate(object? sender, EventRecord e)
    {
    }

    private void OnLoadSceneDependencyAsset(object? sender, EventRecord e)
    {
    }

    // The last fallback failed too: nothing can run. The error screen is built in code, so it shows even
    // when forms, tables or the font are what is broken.
    private void ShowSceneError(string sceneAssetName, string error)
    {
        Log.Error(LogChannel.App, $"切换场景：菜单场景【{sceneAssetName}】加载失败：{error}；显示启动错误画面");
        // The scene names the font it could not get: then the font is what the player should hear about.
        var failure = error.Contains(".ttf", StringComparison.OrdinalIgnoreCase) ? LaunchFailure.MainFont : LaunchFailure.MenuScene;
        if (Engine.Find(LaunchErrorScreen.ObjectName) == null) LaunchErrorScreen.Show(Engine, failure);
    }
}
