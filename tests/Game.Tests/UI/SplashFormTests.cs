/*
 * Checks how the splash form picks a logo from the developer company and plays its timed entrance.
 * With a flow as user data the form loads the logo, starts the animation when it arrives, plays
 * its cues, then closes and moves the flow on once. Without a flow it stays still with the logo of
 * its template. Times are game time in frames of 0.01 s, so cues and the end are checked within a
 * small tolerance.
 */
using System.Numerics;
using Cobble.UI;

namespace TesselGame.Tests.UI;

public sealed class SplashFormTests
{
    // Half a frame of slack on each side of the times of the animation.
    private const double Slack = FormRig.Frame * 1.5;

    /// <summary>
    /// "Quillet and Sorrel" names two brands and gets the Quillet logo, so the order of the brands
    /// matters. "sorrel play" gets the default logo because the match is case-sensitive; unknown,
    /// empty and null names get it too.
    /// </summary>
    [Theory]
    [InlineData("Halvern Games", "Logos/logo_hv_min")]
    [InlineData("Quillet and Sorrel", "Logos/logo_ql_min")]
    [InlineData("Sorrel Play", "Logos/logo_sr_min")]
    [InlineData("sorrel play", "Logos/logo_ts_min")]
    [InlineData("Cobalt Tram Studio", "Logos/logo_ts_min")]
    [InlineData("", "Logos/logo_ts_min")]
    [InlineData(null, "Logos/logo_ts_min")]
    public void The_first_brand_the_developer_company_contains_picks_the_logo(string? devCompany, string sprite) =>
        Assert.Equal(sprite, SplashForm.LogoFor(devCompany));

    [Fact]
    public void The_entrance_plays_its_cues_on_time_and_moves_the_procedure_on_once_after_three_point_two_seconds()
    {
        using var rig = new FormRig().Preload(forms: ["SplashForm"], sprites: ["Logos/logo_ql_min"]);
        var flow = new RecordingFlow<SplashForm>(rig.Engine);
        var splash = rig.Open<SplashForm>(UIFormId.SplashForm, flow);
        var logo = splash.Owner.FindChild("Logo")!.GetComponent<UiImage>()!;
        var opened = rig.Time;

        // The logo of "Quillet Mobile" arrives; the animation starts in that frame.
        rig.RunUntil(() => logo.Texture?.Name == "logo_ql_min");
        // Time is read after the frame in which the logo arrived, so one frame is taken off to get
        // the time at which that frame began.
        var start = rig.Time - FormRig.Frame;
        Assert.Equal(new Vector2(520, 320), logo.GetComponent<UiRect>()!.SizeDelta);

        // Stops 0.1 s before the end of the entrance, when the logo must already rest at its final
        // place and scale and the flow must not have been called.
        rig.Run(3.1f);
        Assert.Empty(flow.Calls);
        var box = logo.GetComponent<UiRect>()!;
        Assert.Equal(0f, box.AnchoredPosition.X, 3);
        Assert.Equal(-100f, box.AnchoredPosition.Y, 3);
        Assert.Equal(1f, logo.Transform.LocalScale.X, 3);
        rig.Run(0.2f);
        // The 0.2 s before this passes the end at 3.2 s; these 2 s more would reveal a second
        // call.
        rig.Run(2f);

        var call = Assert.Single(flow.Calls);
        Assert.InRange(call - start, SplashForm.EntranceDuration - Slack, SplashForm.EntranceDuration + Slack);
        Assert.False(splash.Available);
        var sounds = rig.SoundsByAsset();
        Assert.Equal(["cue_open", "cue_land", "cue_land"], sounds.Select(s => s.Asset));
        Assert.Equal(opened, sounds[0].Time);
        Assert.InRange(sounds[1].Time - start, 0.4 - Slack, 0.4 + Slack);
        Assert.InRange(sounds[2].Time - start, 1.1 - Slack, 1.1 + Slack);
    }

    [Fact]
    public void Opened_without_a_procedure_it_plays_nothing_loads_nothing_and_stays()
    {
        using var rig = new FormRig().Preload(forms: ["SplashForm"]);
        var splash = rig.Open<SplashForm>(UIFormId.SplashForm);
        var logo = splash.Owner.FindChild("Logo")!.GetComponent<UiImage>()!;

        rig.Run(5f);

        Assert.True(splash.Available);
        Assert.Empty(rig.SoundRequests);
        Assert.Equal("logo_ts_min", logo.Texture?.Name);
    }

    [Fact]
    public void Closed_early_it_does_not_move_the_procedure_on_and_plays_no_further_cue()
    {
        using var rig = new FormRig().Preload(forms: ["SplashForm"], sprites: ["Logos/logo_ql_min"]);
        var flow = new RecordingFlow<SplashForm>(rig.Engine);
        var splash = rig.Open<SplashForm>(UIFormId.SplashForm, flow);
        // Late enough for the opening cue, but before the first landing cue at about 0.4 s.
        rig.Run(0.2f);

        splash.Close(true);
        rig.Run(4f);

        Assert.Empty(flow.Calls);
        Assert.Equal(["cue_open"], rig.SoundsByAsset().Select(s => s.Asset));
    }

    [Fact]
    public void A_logo_that_fails_to_load_is_replaced_by_the_forms_own_and_the_start_up_goes_on()
    {
        // The logo for "Halvern Games", logo_hv_min, is left out of the folder, so its load fails
        // while the template, background and default logo are found.
        using var assets = new TempAssets().Copy(
            "GameMain/UI/UIForms/SplashForm.tmpl", "GameMain/UI/UISprites/Splash/splash_bg.png",
            "GameMain/UI/UISprites/Logos/logo_ts_min.png");
        using var rig = new FormRig(new RigOptions { AssetsRoot = assets.Root, BuildInfo = """{"DevCompany": "Halvern Games"}""" })
            .Preload(forms: ["SplashForm"]);
        var flow = new RecordingFlow<SplashForm>(rig.Engine);
        var splash = rig.Open<SplashForm>(UIFormId.SplashForm, flow);

        rig.RunUntil(() => flow.Calls.Count > 0);

        Assert.Single(flow.Calls);
        Assert.False(splash.Available);
        Assert.Equal("logo_ts_min", splash.Owner.FindChild("Logo")!.GetComponent<UiImage>()!.Texture?.Name);
    }
}
