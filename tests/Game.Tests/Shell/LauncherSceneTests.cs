/*
 * Loads the real Launcher scene through the installed scene files and steps frames until the
 * procedure machine reaches ProcedureInitResources. The first test then checks that GameEntry's
 * services are filled from the scene and configured by the launch. The second changes the language
 * through the debugger page and checks that the restart replaces the whole root. Both seed the
 * stored language before the engine exists, and both read GameEntry's static properties, so they
 * depend on the shell collection's isolation.
 */
using Cobble;
using Cobble.Logging;
using Trellis.Localization;

namespace TesselGame.Tests.Shell;

/// <summary>The shipped Launcher scene (build index 0), loaded from the copied assets as the desktop loads it.</summary>
[Collection(ShellCollection.Name)]
public sealed class LauncherSceneTests
{
    [Fact]
    public void The_launcher_loads_enters_ProcedureLaunch_and_leaves_it_for_the_resource_step_without_errors()
    {
        using var log = new LogCapture();
        using var host = new ShellHost(store => store.SetString("Setting.Language", "Korean"));
        host.InstallSceneFiles();

        Assert.Equal("Launcher", host.Engine.Scenes.GetNameByBuildIndex(0));
        Assert.NotNull(host.Engine.Scenes.LoadImmediately("Launcher"));
        // GameEntry.Procedure can still be null while the root comes to life, hence the
        // null-conditional access in the condition.
        host.FramesUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureInitResources);

        Assert.True(log.Has(LogLevel.Info, "procedures: (start) -> ProcedureLaunch"));
        Assert.True(log.Has(LogLevel.Info, "procedures: ProcedureLaunch -> ProcedureInitResources"));
        Assert.Empty(log.At(LogLevel.Error));

        var root = TesselGlobal.RootObject!;
        Assert.Equal(TesselGlobal.RootObjectName, root.Name);
        // Reflection covers each public static property, so a service added to GameEntry but not
        // to the scene's root fails here by name. A property that holds no Component fails too,
        // because the cast gives null.
        foreach (var property in typeof(GameEntry).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            var service = property.GetValue(null) as Component;
            Assert.True(service != null, $"GameEntry.{property.Name} is empty");
            Assert.Same(root, service.Owner);
        }
        // Compares the scene's list with the concrete procedures in the assembly, so a new
        // procedure class must also be listed in the scene.
        Assert.Equal(ShellHost.AllProcedureTypeNames().Count, GameEntry.Procedure!.ProcedureMachine!.Procedures.Count());
        Assert.Equal(12, GameEntry.BuiltinData!.BuildInfo!.Age);
        // Comes from HeartbeatCdTime, 30 in the shipped build record, and so shows that
        // ProcedureLaunch has passed it on.
        Assert.Equal(30f, GameEntry.Heartbeat!.HeartbeatTime);
        Assert.Equal(Language.Korean, GameEntry.Localization!.Language);
        Assert.Equal("ko-kr", GameEntry.Resource!.CurrentVariant);
        Assert.Equal(0.3f, GameEntry.Sound!.GetSoundGroup("Music")!.Volume);
        Assert.Equal(["Default", "Dialog"], GameEntry.UI!.Groups.Select(g => g.Name));
        Assert.NotNull(GameEntry.BuiltinData.UpdateResourceFormTemplate!.GetComponent<UpdateResourceForm>());
    }

    [Fact]
    public void The_language_page_stores_the_choice_and_restarts_into_exactly_one_fresh_root()
    {
        using var host = new ShellHost(store => store.SetString("Setting.Language", "English"));
        host.InstallSceneFiles();
        host.Engine.Scenes.LoadImmediately("Launcher");
        host.FramesUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureInitResources);
        var oldRoot = TesselGlobal.RootObject!;
        var oldLocalization = GameEntry.Localization!;
        var page = Assert.IsType<ChangeLanguageDebuggerWindow>(GameEntry.Debugger!.GetPage(ChangeLanguageDebuggerWindow.PagePath));

        // Only stores the choice and raises NeedRestart; the restart itself waits for the page's
        // next OnUpdate.
        page.ChangeLanguage(Language.ChineseTraditional);
        Assert.True(page.NeedRestart);
        // Read back from disk, since the restarted launch takes its language from the store.
        Assert.Equal("ChineseTraditional", host.ReopenStore().GetString("Setting.Language"));
        page.OnUpdate(0f, 0f);
        Assert.False(page.NeedRestart);
        host.FramesUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureInitResources);

        Assert.True(oldRoot.IsGone);
        // Searches the loaded scenes rather than trusting RootObject, which could not reveal a
        // second root left beside the new one.
        var roots = host.Engine.Scenes.LoadedScenes.SelectMany(s => s.Roots).Where(o => o.Name == TesselGlobal.RootObjectName).ToList();
        Assert.Single(roots);
        Assert.Same(roots[0], TesselGlobal.RootObject);
        Assert.NotSame(oldLocalization, GameEntry.Localization);
        Assert.Equal(Language.ChineseTraditional, GameEntry.Localization!.Language);
        Assert.Equal("zh-tw", GameEntry.Resource!.CurrentVariant);
        Assert.Equal("確定", GameEntry.Localization.GetString("Dialog.ConfirmButton"));
    }
}
