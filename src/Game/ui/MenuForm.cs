using Cobble.Logging;
using Trellis;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// A menu form that remembers the menu procedure that opened it. Nothing of the start-up opens it (the
/// game's menu is the menu scene's own); its buttons close it to play on, open the settings and ask
/// before quitting.
/// </summary>
public sealed class MenuForm : UGuiForm
{
    /// <summary>Short asset name of the settings form opened by the Settings button.</summary>
    public const string SettingFormAssetName = "SettingForm";

    private const string SettingGroupName = "Default";

    private IFormOwner<MenuForm>? m_ProcedureMenu;

    /// <summary>The menu procedure that opened the form, or null.</summary>
    public IFormOwner<MenuForm>? ProcedureMenu => m_ProcedureMenu;

    /// <summary>Bound to the Play button: the form fades out and the scene's game goes on.</summary>
    public void OnPlayButtonClick() => Close();

    /// <summary>Bound to the Settings button: opens the settings form above the menu.</summary>
    public void OnSettingButtonClick()
    {
        var forms = Service<FormService>();
        if (forms == null) return;
        var assetName = AssetUtility.GetUIFormAsset(SettingFormAssetName);
        if (!forms.HasForm(assetName) && !forms.IsLoadingForm(assetName))
            forms.OpenForm(assetName, SettingGroupName, Constant.AssetPriority.UIFormAsset, false, this);
    }

    /// <summary>Bound to the Quit button: asks in a two-button dialog, then quits (through the host on a mini-game platform).</summary>
    public void OnQuitButtonClick()
    {
        var forms = Service<FormService>();
        if (forms == null) return;
        var ad = Service<AdComponent>();
        forms.OpenDialog(new DialogParams
        {
            Mode = 2,
            Title = Localize("Menu.Quit", "Quit"),
            Message = Localize("Menu.QuitConfirm", "Do you really want to quit?"),
            OnClickConfirm = _ =>
            {
                if (ad is { IsMiniGame: true }) ad.Quit();
                else FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit);
            },
        });
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_ProcedureMenu = userData as IFormOwner<MenuForm>;
        if (userData != null && m_ProcedureMenu == null)
            Log.Error(LogChannel.App, $"菜单界面的用户数据类型错误：{userData.GetType().Name}，不是菜单流程");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_ProcedureMenu = null;
        base.OnClose(isShutdown, userData);
    }
}
