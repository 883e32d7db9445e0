using Trellis.Events;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>The two preload steps of the start-up: what each loads, and that each waits for all of it and not a frame longer.</summary>
[Collection(ShellCollection.Name)]
public sealed class PreloadTests
{
    [Theory]
    // The preload, the step after it.
    [InlineData(typeof(ProcedurePreloadLaunchRes), "ProcedurePrivacy")]
    [InlineData(typeof(ProcedurePreload), "ProcedureChangeScene")]
    public void A_preload_waits_while_a_load_has_no_answer_and_leaves_on_the_frame_the_last_answer_arrives(Type preload, string next)
    {
        using var host = new ChainHost();
        host.LoadLauncher();
        host.RunUntil(() => host.Current?.GetType() == preload);

        // The load results queue on the event service; while it is off they cannot arrive.
        var events = host.RootComponent<EventService>();
        events.Enabled = false;
        host.RunFor(1f);
        Assert.Equal(preload, host.Current?.GetType());
        Assert.Contains(false, Flags(preload).Values);

        events.Enabled = true;
        host.Step();
        Assert.NotEqual(preload, host.Current?.GetType());
        Assert.Equal(next, host.Procedures.Entered[^1]);
        Assert.All(Flags(preload).Values, Assert.True);
    }

    [Fact]
    public void The_preloads_load_the_launch_tables_and_font_then_the_config_the_four_tables_and_the_dictionary()
    {
        using var host = new ChainHost();
        host.Store.SetString(Constant.Setting.Language, "English");
        host.LoadLauncher();

        host.RunUntil<ProcedureMenu>();

        Assert.Equal(
            ["Assets/GameMain/DataTables/UIForm.txt", "Assets/GameMain/DataTables/UISound.txt", "Font.FontMain-CN"],
            GameEntry.Procedure!.GetProcedure<ProcedurePreloadLaunchRes>()!.LoadedFlags.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(
            ["Assets/GameMain/Configs/DefaultConfig.txt", "Assets/GameMain/DataTables/Entity.txt", "Assets/GameMain/DataTables/Music.txt",
             "Assets/GameMain/DataTables/Scene.txt", "Assets/GameMain/DataTables/Sound.txt", "Assets/GameMain/Localization/English/Dictionaries/Default.xml"],
            GameEntry.Procedure.GetProcedure<ProcedurePreload>()!.LoadedFlags.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, GameEntry.Config!.GetInt(ProcedurePreload.MenuSceneConfigKey));
        // The dictionary named Default adds to the built-in one: texts of both are there.
        Assert.Equal("OK", GameEntry.Localization!.GetString("Dialog.ConfirmButton"));
        Assert.Equal("Play", GameEntry.Localization.GetString("Menu.Play"));
    }

    private static IReadOnlyDictionary<string, bool> Flags(Type preload) =>
        preload == typeof(ProcedurePreload)
            ? GameEntry.Procedure!.GetProcedure<ProcedurePreload>()!.LoadedFlags
            : GameEntry.Procedure!.GetProcedure<ProcedurePreloadLaunchRes>()!.LoadedFlags;
}
