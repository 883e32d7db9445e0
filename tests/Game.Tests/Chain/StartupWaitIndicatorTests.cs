namespace TesselGame.Tests.Chain;

/// <summary>
/// A start-up step that shows nothing for more than a second shows "please wait" in the game's language; it
/// never covers the consent step, the logo splash or the health notice, and is gone once the menu runs.
/// </summary>
[Collection(Shell.ShellCollection.Name)]
public sealed class StartupWaitIndicatorTests
{
    [Fact]
    public void A_login_without_an_answer_shows_please_wait_after_a_second_and_only_there()
    {
        using var host = new ChainHost();
        host.Bridge.AgreesAtOnce = false;
        host.Bridge.LoginAnswer = null;
        host.LoadLauncher();
        var shown = new Dictionary<string, (int Frames, double FirstAfter)>();
        double enteredAt = 0;
        string? current = null;
        StartupWaitIndicator? indicator = null;
        void Watch()
        {
            var name = host.Current?.GetType().Name ?? "";
            if (name != current)
            {
                current = name;
                enteredAt = host.Engine.Time.UnscaledTime;
            }
            indicator ??= host.Engine.FindFirst<StartupWaitIndicator>();
            if (indicator is not { IsShowing: true }) return;
            var seen = shown.TryGetValue(name, out var s) ? s : (0, host.Engine.Time.UnscaledTime - enteredAt);
            shown[name] = (seen.Item1 + 1, seen.Item2);
        }

        // Waiting for the player's consent is not a wait of the machine's.
        host.RunUntil(() => { Watch(); return host.Current is ProcedurePrivacy; });
        for (var i = 0; i < 180; i++) { host.Step(); Watch(); }
        host.Bridge.AgreeToPrivacy();

        // The login gets no answer for 3 s, then a late one.
        host.RunUntil(() => { Watch(); return host.Current is ProcedureLogin; });
        for (var i = 0; i < 180; i++) { host.Step(); Watch(); }
        Assert.True(indicator!.IsShowing, "nothing says that the login is being waited for");
        var text = indicator.Owner.GetComponentInChildren<Cobble.UI.UiText>(includeInactive: true)!.Text;
        Assert.StartsWith(GameEntry.Localization!.GetRawString(StartupWaitIndicator.TextKey)!, text);
        host.Bridge.AnswerLogin();
        host.RunUntil(() => { Watch(); return host.Current is ProcedureMenu; });
        for (var i = 0; i < 30; i++) { host.Step(); Watch(); }

        Assert.Equal([nameof(ProcedureLogin)], shown.Keys);
        Assert.InRange(shown[nameof(ProcedureLogin)].FirstAfter, 1.0, 1.2);
        Assert.False(indicator.IsShowing);
    }

    [Fact]
    public void A_health_notice_that_cannot_open_leaves_please_wait_on_its_three_seconds()
    {
        using var assets = new AssetsCopy();
        assets.Remove("GameMain/UI/UIForms/HealthForm.tmpl");
        using var host = new ChainHost(assetsRoot: assets.Root);
        host.LoadLauncher();
        var during = new HashSet<string>();
        host.RunUntil(() =>
        {
            if (host.Engine.FindFirst<StartupWaitIndicator>() is { IsShowing: true }) during.Add(host.Current?.GetType().Name ?? "");
            return host.Current is ProcedureMenu;
        });
        Assert.Equal([nameof(ProcedureHealth)], during);
    }
}
