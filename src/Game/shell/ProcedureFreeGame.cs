using Cobble.Logging;
using Cobble.Scenes;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// For a build that is not a base game: loads the build's first game scene by name through the engine,
/// replacing the loaded scenes (the root object survives); the scene loader and the data tables are not
/// used. Without a loadable first scene name it loads the menu scene by name instead.
/// </summary>
public sealed class ProcedureFreeGame : ProcedureBase
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var sceneName = GameEntry.BuiltinData?.BuildInfo?.FirstGameSceneName;
        var scenes = Engine.Scenes;
        if (string.IsNullOrEmpty(sceneName) || !scenes.Exists(sceneName))
        {
            Log.Error(LogChannel.App, $"自由游戏：首个游戏场景【{sceneName ?? ""}】不存在，改为加载菜单场景【{ProcedureChangeScene.MenuSceneName}】");
            sceneName = ProcedureChangeScene.MenuSceneName;
        }
        Log.Info(LogChannel.App, $"自由游戏：加载场景【{sceneName}】（构建序号 {scenes.GetBuildIndex(sceneName)}）");
        scenes.Load(sceneName, SceneLoadMode.Single);
    }
}
