using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis;
using Trellis.Localization;
using Trellis.Settings;

namespace TesselGame;

/// <summary>
/// The privacy policy. Opened by the privacy procedure (with itself as user data) it asks for consent with
/// Agree and Quit; opened without user data it is an information page with a single OK. The policy text
/// comes in the current language from the form asset, with the company name of the text replaced by the
/// build's developer company.
/// </summary>
public sealed class PrivacyForm : UGuiForm
{
    /// <summary>The company name exactly as the policy texts of the form asset write it.</summary>
    public const string PolicyCompanyName = "Tessel Interactive";

    /// <summary>UI sound of the three buttons.</summary>
    public const int ClickSoundId = 10001;

    private IFormFlow<PrivacyForm>? _ProcedurePrivacy;

    // Set in the form asset.
    private SceneObject? _BtnAgree;
    private SceneObject? _BtnOk;
    private SceneObject? _BtnQuit;
    private UiText? _ContentText;
    private List<LocalizedTextAsset> m_PolicyTexts = [];

    /// <summary>The procedure waiting for the consent, or null on the information page.</summary>
    public IFormFlow<PrivacyForm>? ProcedurePrivacy => _ProcedurePrivacy;

    /// <summary>The policy text as shown.</summary>
    public string Content => _ContentText?.Text ?? "";

    /// <summary>Consent (Agree and Quit) when <paramref name="isFirst"/>, else the information page (OK only).</summary>
    public void Show(bool isFirst)
    {
        _BtnAgree?.SetActive(isFirst);
        _BtnQuit?.SetActive(isFirst);
        _BtnOk?.SetActive(!isFirst);
    }

    /// <summary>Records the consent, closes at once and lets the privacy procedure go on.</summary>
    public void OnBtnAgreeClick()
    {
        PlayUISound(ClickSoundId);
        var settings = Service<SettingService>();
        if (settings == null) Log.Error(LogChannel.App, "隐私同意无法保存：没有设置组件");
        settings?.SetBool(Constant.Setting.PrivacyAgree, true);
        var procedure = _ProcedurePrivacy;
        Close(true);
        procedure?.EnterNext();
    }

    /// <summary>Closes the information page with a fade; nothing is stored.</summary>
    public void OnBtnOkClick()
    {
        PlayUISound(ClickSoundId);
        Close(false);
    }

    /// <summary>Ends the app without consent: the mini-game host quits the game, elsewhere the framework shuts down and quits.</summary>
    public void OnBtnQuitClick()
    {
        PlayUISound(ClickSoundId);
        var ad = Service<AdComponent>();
        if (ad is { IsMiniGame: true })
        {
            ad.Quit();
            return;
        }
        FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (_ContentText == null) return;
        var policy = PolicyText(Service<LocalizationService>()?.Language ?? Language.Unspecified);
        var text = policy ?? _ContentText.Text;
        var company = Service<BuiltinDataComponent>()?.BuildInfo?.DevCompany;
        if (!string.IsNullOrEmpty(company)) text = text.Replace(PolicyCompanyName, company, StringComparison.Ordinal);
        _ContentText.Text = text;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _ProcedurePrivacy = null;
        if (userData != null && userData is not IFormFlow<PrivacyForm>)
            Log.Error(LogChannel.App, $"隐私界面的用户数据类型错误：{userData.GetType().Name}，不是隐私流程；按信息页显示");
        _ProcedurePrivacy = userData as IFormFlow<PrivacyForm>;
        Show(_ProcedurePrivacy != null);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _ProcedurePrivacy = null;
        base.OnClose(isShutdown, userData);
    }

    // The policy of the language, else the English one; null when the asset carries neither.
    private string? PolicyText(Language language)
    {
        string? english = null;
        for (var i = 0; i < m_PolicyTexts.Count; i++)
        {
            var entry = m_PolicyTexts[i];
            if (entry?.Text == null) continue;
            if (entry.Language == language) return entry.Text.Text.TrimEnd();
            if (entry.Language == Language.English) english = entry.Text.Text.TrimEnd();
        }
        return english;
    }
}
