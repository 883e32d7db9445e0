using Cobble.Logging;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// Current while the menu scene runs, for the rest of the run: the scene's own scripts take over from here.
/// On entering it starts the heartbeat and switches the engine's log output off; the framework's and the
/// app's lines go on.
/// </summary>
public sealed class ProcedureMenu : ProcedureBase, IFormOwner<MenuForm>
{
    public override bool UseNativeDialog => false;

    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        var heartbeat = GameEntry.Heartbeat;
        if (heartbeat == null) Log.Warning(LogChannel.App, "菜单：没有心跳组件，心跳未启动");
        else heartbeat.StartHeartbeat();
        Log.Info(LogChannel.App, "菜单：关闭引擎日志输出");
        Engine.LogScope.EngineOutputEnabled = false;
    }
}
