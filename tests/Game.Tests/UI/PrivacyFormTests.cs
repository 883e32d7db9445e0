/*
 * Opens the privacy page in a headless rig and checks its buttons, the stored consent and the
 * policy text. User data decides the mode: a flow for PrivacyForm gives Agree and Quit, while no
 * flow, or one for another form, leaves only OK. Button handlers are called directly, and their
 * effects are read from the settings, the engine and the recorded flow calls.
 */
using Trellis.Localization;

namespace TesselGame.Tests.UI;

public sealed class PrivacyFormTests
{
    private static FormRig Rig(Language language = Language.English) =>
        new FormRig(new RigOptions { Language = language }).Preload(forms: ["PrivacyForm"]);

    private static (bool Agree, bool Quit, bool Ok) Buttons(PrivacyForm form) => (
        form.Owner.FindChild("Panel/BtnAgree")!.ActiveSelf,
        form.Owner.FindChild("Panel/BtnQuit")!.ActiveSelf,
        form.Owner.FindChild("Panel/BtnOk")!.ActiveSelf);

    [Fact]
    public void Agree_stores_the_consent_closes_at_once_and_moves_the_procedure_on()
    {
        using var rig = Rig();
        var flow = new RecordingFlow<PrivacyForm>(rig.Engine);
        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm, flow);
        Assert.Equal((true, true, false), Buttons(form));

        form.OnBtnAgreeClick();

        Assert.True(rig.Settings.GetBool(Constant.Setting.PrivacyAgree));
        Assert.False(form.Available);
        Assert.Single(flow.Calls);
        // The sound asset does not exist, so its name is known only from the failure event;
        // ReportedSounds runs frames until that event has arrived.
        Assert.Equal(["cue_click"], rig.ReportedSounds(1));
    }

    [Fact]
    public void Quit_stores_nothing_and_ends_the_app()
    {
        using var rig = Rig();
        var flow = new RecordingFlow<PrivacyForm>(rig.Engine);
        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm, flow);

        form.OnBtnQuitClick();

        Assert.True(rig.Engine.QuitRequested);
        Assert.False(rig.Settings.HasSetting(Constant.Setting.PrivacyAgree));
        Assert.Empty(flow.Calls);
    }

    [Fact]
    public void Opened_without_a_procedure_it_shows_only_OK_which_fades_out_and_stores_nothing()
    {
        using var rig = Rig();
        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm);
        Assert.Equal((false, false, true), Buttons(form));

        form.OnBtnOkClick();
        // Unlike Agree, OK closes with a fade, so the form is still open right after the click;
        // 0.25 s is enough for the fade to end.
        Assert.True(form.Available);
        rig.Run(0.25f);

        Assert.False(form.Available);
        Assert.False(rig.Settings.HasSetting(Constant.Setting.PrivacyAgree));
    }

    [Fact]
    public void Another_procedure_as_user_data_is_refused_and_the_page_only_informs()
    {
        using var rig = Rig();
        // This flow implements IFormFlow for HealthForm, not for PrivacyForm, so the page must
        // treat it like no procedure at all.
        var wrong = new RecordingFlow<HealthForm>(rig.Engine);
        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm, wrong);

        Assert.Null(form.ProcedurePrivacy);
        Assert.Equal((false, false, true), Buttons(form));
    }

    /// <summary>
    /// "Quillet Mobile" is DevCompany in the default build record. French expects the same words as
    /// English, which covers a language that shows the English policy.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Quillet Mobile (\"we\")")]
    [InlineData(Language.ChineseSimplified, "由 Quillet Mobile（以下简称")]
    [InlineData(Language.ChineseTraditional, "由 Quillet Mobile（以下簡稱")]
    [InlineData(Language.Korean, "스튜디오인 Quillet Mobile(이하")]
    [InlineData(Language.French, "Quillet Mobile (\"we\")")]
    public void The_policy_of_the_language_names_the_developer_company_instead_of_the_one_in_the_text(Language language, string expected)
    {
        using var rig = Rig(language);
        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm);

        Assert.Contains(expected, form.Content, StringComparison.Ordinal);
        Assert.DoesNotContain(PrivacyForm.PolicyCompanyName, form.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_without_the_company_name_is_shown_unchanged()
    {
        // The label's text lacks the company name, so the replacement finds nothing to change.
        // Only the content label is wired up, so the form also has to open without its buttons.
        const string Template = """
            {
              "name": "PrivacyForm",
              "components": [ { "type": "PrivacyForm", "_ContentText": { "ref": "PrivacyForm/Content" } } ],
              "children": [ { "name": "Content", "components": [ { "type": "UiRect" }, { "type": "UiText", "Text": "Nothing about anyone is kept." } ] } ]
            }
            """;
        // Declared before the rig so that it is disposed after it: the engine is shut down before
        // its asset folder is deleted.
        using var assets = new TempAssets().Write("GameMain/UI/UIForms/PrivacyForm.tmpl", Template);
        using var rig = new FormRig(new RigOptions { AssetsRoot = assets.Root }).Preload(forms: ["PrivacyForm"]);

        var form = rig.Open<PrivacyForm>(UIFormId.PrivacyForm);

        Assert.Equal("Nothing about anyone is kept.", form.Content);
    }
}
