/*
 * Tests the drawn overlay with simulated mouse and keyboard input, where clicks must go either to
 * the host's pages or to the game's UI beneath. A full-screen game button counts the clicks that
 * get through, and ButtonRect tells where the overlay placed its own buttons. The QA panel is
 * tested the same way, from key press to dispatched event.
 */
using System.Numerics;
using BusCity.Desktop.Host;
using Cobble.Input;
using Cobble.UI;
using TesselGame;

namespace BusCity.Desktop.Tests.Host;

public sealed class HostOverlayTests
{
    [Fact]
    public void A_page_covering_the_game_takes_the_click_and_the_game_button_beneath_it_gets_none()
    {
        using var rig = new HostRig(overlay: true);
        var clicks = 0;
        GameButton(rig).Clicked += () => clicks++;
        // This click at the centre of the 1280 by 720 screen proves that the game button works, so
        // a count that stays at 1 later means the page took the click.
        rig.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);

        rig.Ads.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, true);
        // A frame runs with the page open before its button rectangle is asked for.
        rig.Frames();
        var page = rig.Host.TopModal!;
        var agree = rig.Overlay!.ButtonRect(page, HostButton.Agree)!.Value;
        rig.Click(new Vector2(640, 360));
        Assert.True(rig.Engine.UI.IsPointerOverUi);
        rig.Click(agree.Center);
        rig.Frames(2);

        Assert.Equal(1, clicks);
        Assert.Empty(rig.Host.Pages);
        Assert.Equal(["privacy True"], rig.Dispatched);
    }

    [Fact]
    public void A_banner_takes_only_the_clicks_on_it()
    {
        using var rig = new HostRig(overlay: true);
        var clicks = 0;
        GameButton(rig).Clicked += () => clicks++;
        rig.Ads.ShowBannerAd(false);
        rig.Frames();
        var close = rig.Overlay!.ButtonRect(rig.Host.Pages[0], HostButton.Close)!.Value;

        // Only one of these clicks may reach the button, although it fills the screen: the one at
        // y 710, ten units from the screen's edge, falls on the banner.
        rig.Click(new Vector2(640, 200));
        rig.Click(new Vector2(640, 710));
        Assert.Equal(1, clicks);

        rig.Click(close.Center);
        Assert.Empty(rig.Host.Pages);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_QA_panel_opens_with_F2_lists_the_calls_and_sends_a_typed_callback()
    {
        using var rig = new HostRig(overlay: true);
        rig.Ads.ShowBannerAd(true);
        // F2 is held for one frame and released in the next, and the panel must stay open after
        // the release.
        rig.Input.Press(Key.F2);
        rig.Frames();
        rig.Input.Release(Key.F2);
        rig.Frames();
        Assert.True(rig.Overlay!.IsPanelOpen);
        Assert.Contains("ShowBannerAd(True) -> ok", rig.Host.Calls.Last("ShowBannerAd")!.Line);

        // Eight characters are typed and Backspace removes the x, leaving order-7 as the
        // callback's argument.
        rig.Input.TypeChars("order-7x");
        rig.Frames();
        rig.Input.Press(Key.Backspace);
        rig.Frames();
        rig.Input.Release(Key.Backspace);
        // The panel's buttons follow the order of CallbackNames, so the position in that list
        // selects the button to click.
        var index = DesktopHost.CallbackNames.ToList().IndexOf(nameof(AppMsgReceiver.OnPaySuccess));
        rig.Click(rig.Overlay.Panel.CallbackButtonRect(index).Center);
        rig.Frames(2);

        Assert.Equal("order-7", rig.Overlay.Panel.Argument);
        // Callbacks() runs from oldest to newest, so the last entry is the one sent from the
        // panel.
        Assert.Equal("OnPaySuccess(order-7)", rig.Callbacks()[^1]);
        Assert.Equal(["pay order-7 True"], rig.Dispatched);
    }

    // A full-screen game button, as a form's button would lie beneath the host's pages.
    private static UiButton GameButton(HostRig rig)
    {
        var canvasObject = rig.Engine.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var o = rig.Engine.CreateObject("Button", canvasObject.Transform);
        var rect = o.AddComponent<UiRect>();
        // Anchors from zero to one with no size delta stretch the button over its whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        o.AddComponent<UiImage>();
        var button = o.AddComponent<UiButton>();
        // One frame runs before the button is handed out, so that the new objects take part in the
        // UI before the first click.
        rig.Frames();
        return button;
    }
}
