/*
 * Drives the game's menu scene and level dialogs against a rig that records host bridge calls,
 * then compares the recorded calls, and for the service buttons the top modal page, with what is
 * expected. Each test builds its own rig, notes the length of the call log as a mark just before
 * an action, and reads back what came after it. Frames are stepped after each action so that the
 * scripts have run before the log is read.
 */
using BusCity.Desktop.Host;
using Cobble.Scenes;
using Cobble.UI;
using TesselGame;

namespace BusCity.Desktop.Tests.Host;

/// <summary>
/// The service panel and the two native ad points where the game's own scenes place them, pressed and
/// shown for real against the desktop host: the calls the host receives and the pages it opens.
/// </summary>
[Collection(GameEntryCollection.Name)]
public sealed class ServicePlacesTests
{
    private static HostRig Rig()
    {
        var rig = new HostRig(new HostSettings { AppType = 1, MoreGamesAllowed = true });
        // The scene scripts reach the ad component through the game entry, as in the game.
        rig.Root.AddComponent<GameEntry>();
        // These frames let the game entry start up before a test loads a scene whose scripts look
        // for it.
        rig.Frames();
        ComponentTypes.Register(typeof(AdComponent).Assembly);
        SceneFiles.Install(rig.Engine);
        return rig;
    }

    // Bridge calls (not callbacks) received since the mark, as "Method(arguments)".
    private static List<string> CallsSince(HostRig rig, int mark)
    {
        var list = new List<string>();
        // Recent counts back from the newest call, so walking age down to 0 yields the oldest
        // first. With 5 calls and a mark of 3, ages 1 and 0 are read. With nothing new the loop
        // starts at -1 and the list stays empty.
        for (var age = rig.Host.Calls.Count - 1 - mark; age >= 0; age--)
        {
            var r = rig.Host.Calls.Recent(age);
            if (!r.IsCallback) list.Add($"{r.Method}({r.Arguments})");
        }
        return list;
    }

    private static void Press(HostRig rig, SceneObject root, string path)
    {
        var button = root.FindChild(path)?.GetComponent<UiButton>();
        Assert.True(button != null, $"no button {path}");
        // Click is called on the component directly, not through the pointer, so this check is
        // what stops a test from pressing a button inside a closed dialog.
        Assert.True(button!.Owner.ActiveInHierarchy, $"{path} is not on screen");
        button.Click();
        rig.Frames();
    }

    [Theory]
    [InlineData("Panel/Policy", "PrivacyPolicy(\"privacy\", False)", HostPageKind.Policy)]
    [InlineData("Panel/Personal", "PrivacyPolicy(\"personal\", False)", HostPageKind.Policy)]
    [InlineData("Panel/Sdk", "PrivacyPolicy(\"sdk\", False)", HostPageKind.Policy)]
    [InlineData("Panel/Contact", "ShowContact()", HostPageKind.CustomerService)]
    [InlineData("Panel/MoreGames", "MoreWonderful()", HostPageKind.MoreGames)]
    public void The_menus_service_page_opens_each_host_page(string button, string call, HostPageKind page)
    {
        using var rig = Rig();
        Assert.NotNull(rig.Engine.Scenes.LoadImmediately("MainMenu"));
        rig.Frames(2);
        var canvas = rig.Engine.Find("Menu Canvas")!;
        Press(rig, canvas, "Home/BottomBar/ServiceButton");
        var service = canvas.FindChild("ServiceDialog")!;
        Assert.True(service.ActiveInHierarchy);
        rig.Frames();

        // Marked after the dialog has opened, so the native ad call that opening sends is not in
        // the list.
        var mark = rig.Host.Calls.Count;
        Press(rig, service, button);

        Assert.Contains(call, CallsSince(rig, mark));
        Assert.Equal(page, rig.Host.TopModal?.Kind);
    }

    [Fact]
    public void The_service_page_shows_a_native_ad_while_open_and_Back_closes_it_and_the_ad()
    {
        using var rig = Rig();
        rig.Engine.Scenes.LoadImmediately("MainMenu");
        rig.Frames(2);
        var canvas = rig.Engine.Find("Menu Canvas")!;
        var mark = rig.Host.Calls.Count;

        Press(rig, canvas, "Home/BottomBar/ServiceButton");
        Assert.Equal(["ShowNativeAd(False, True)"], CallsSince(rig, mark).Where(c => c.StartsWith("ShowNativeAd", StringComparison.Ordinal)));
        mark = rig.Host.Calls.Count;
        Press(rig, canvas, "ServiceDialog/Panel/Close");

        Assert.False(canvas.FindChild("ServiceDialog")!.ActiveSelf);
        // Not filtered, unlike the opening check: closing must send exactly these two calls, in
        // this order.
        Assert.Equal(["HideBannerAd(True)", "HideNativeAd(True)"], CallsSince(rig, mark));
    }

    [Fact]
    public void The_level_dialogs_carry_the_ad_points_pause_and_game_over_A_level_complete_B()
    {
        // The outcome is static and outlives a rig, so a result left by an earlier test would
        // carry over into this one.
        vehicleController.ResetOutcome();
        using var rig = Rig();
        var ui = rig.Engine.Clone(rig.Engine.Assets.LoadTemplate(LevelSceneWriter.LevelUiTemplate));
        rig.Frames(2);
        var level = ui.GetComponent<LevelsManager>()!;

        var mark = rig.Host.Calls.Count;
        level.pauseButton();
        rig.Frames();
        level.resumeButton();
        rig.Frames();
        Assert.Equal(["ShowNativeAd(False, True)", "HideBannerAd(True)", "HideNativeAd(True)"], CallsSince(rig, mark).Where(IsAdCall));

        mark = rig.Host.Calls.Count;
        // Only the flag is set here; the level script has to notice it during the following frames
        // and open the dialog itself.
        vehicleController.isGameOver = true;
        rig.Frames(2);
        Assert.Equal(["ShowNativeAd(False, True)"], CallsSince(rig, mark).Where(IsAdCall));
        // Cleared before resuming so the next frames do not see a finished game again. The hide
        // calls of this resume fall before the next mark.
        vehicleController.ResetOutcome();
        level.resumeButton();
        rig.Frames();

        mark = rig.Host.Calls.Count;
        level.MissComp();
        rig.Frames();
        level.resumeButton();
        rig.Frames();
        // Point B asks for the limited ad and leaves it up when its dialog goes.
        Assert.Equal(["ShowNativeAd(True, True)"], CallsSince(rig, mark).Where(IsAdCall));
    }

    private static bool IsAdCall(string call) =>
        call.StartsWith("ShowNativeAd", StringComparison.Ordinal) || call.StartsWith("Hide", StringComparison.Ordinal);
}
