using System.Collections;
using Cobble;
using Cobble.Logging;
using Trellis.DataTables;
using Trellis.Localization;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// A development page (the FormGallery scene) that shows every form of the start-up in turn, so they can
/// be looked at without going through the start-up: the splash with its animation, the privacy consent,
/// the health notice, the dialog in its three layouts, the menu and the settings. It loads the tables,
/// build record and dictionaries the forms need itself.
/// </summary>
public sealed class FormGallery : Component
{
    /// <summary>Language of the texts (scene setting).</summary>
    public Language Language = Language.English;

    /// <summary>Seconds each form stays before the next one opens (the splash and health notice end by themselves).</summary>
    public float SecondsPerForm = 2.5f;

    /// <summary>Only this form ("Splash", "Privacy", "Health", "Dialog1".."Dialog3", "Menu", "Setting"); empty shows all.</summary>
    public string Only = "";

    /// <summary>The menu and settings forms stay open until the player closes them, instead of closing after <see cref="SecondsPerForm"/>.</summary>
    public bool KeepOpen;

    private bool m_Advanced;

    protected override void OnFirstFrame()
    {
        var localization = UIServices.Get<LocalizationService>(Engine);
        if (localization != null) localization.Language = Language;
        var builtin = UIServices.Get<BuiltinDataComponent>(Engine);
        builtin?.InitBuildInfo();
        builtin?.InitDefaultDictionary();
        var tables = UIServices.Get<DataTableService>(Engine);
        if (tables != null)
        {
            DataTableExtension.LoadDataTable(tables, "UIForm", AssetUtility.GetDataTableAsset("UIForm", false), this);
            DataTableExtension.LoadDataTable(tables, "UISound", AssetUtility.GetDataTableAsset("UISound", false), this);
        }
        localization?.ReadData(AssetUtility.GetDictionaryAsset(Language.ToString(), "Default", false), Constant.AssetPriority.DictionaryAsset, this);
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        var forms = UIServices.Get<FormService>(Engine);
        var tables = UIServices.Get<DataTableService>(Engine);
        if (forms == null || tables == null)
        {
            Log.Error(LogChannel.App, "表单展示：缺少界面组件或数据表组件");
            yield break;
        }
        yield return Wait.Until(() => tables.GetDataTable<DRUIForm>()?.Count > 0);

        if (Wants("Splash")) yield return Flow(forms, UIFormId.SplashForm, new GalleryFlow<SplashForm>(this));
        if (Wants("Privacy")) yield return Timed(forms, UIFormId.PrivacyForm, new GalleryFlow<PrivacyForm>(this));
        if (Wants("Health")) yield return Flow(forms, UIFormId.HealthForm, new GalleryFlow<HealthForm>(this));
        for (var mode = 1; mode <= 3; mode++)
            if (Wants("Dialog" + mode)) yield return Timed(forms, UIFormId.DialogForm, SampleDialog(mode));
        if (Wants("Menu")) yield return TimedAsset(forms, "MenuForm");
        if (Wants("Setting")) yield return TimedAsset(forms, "SettingForm");
        Log.Info(LogChannel.App, "表单展示：全部表单已展示");
    }

    private bool Wants(string name) => string.IsNullOrEmpty(Only) || string.Equals(Only, name, StringComparison.OrdinalIgnoreCase);

    // Opens a form that ends by itself and waits for it to move its owner on.
    private IEnumerator Flow(FormService forms, UIFormId id, object owner)
    {
        m_Advanced = false;
        forms.OpenUIForm(id, owner);
        yield return Wait.Until(() => m_Advanced);
        yield return Wait.Seconds(0.5f);
    }

    // Opens a form, keeps it for a while, then closes it with its fade.
    private IEnumerator Timed(FormService forms, UIFormId id, object userData)
    {
        var serialId = forms.OpenUIForm(id, userData);
        yield return Wait.Seconds(SecondsPerForm);
        if (serialId is { } sid && forms.GetForm(sid)?.Logic is UGuiForm form) form.Close();
        yield return Wait.Seconds(0.5f);
    }

    private IEnumerator TimedAsset(FormService forms, string assetName)
    {
        var serialId = forms.OpenForm(AssetUtility.GetUIFormAsset(assetName), "Default", Constant.AssetPriority.UIFormAsset, false, null);
        if (KeepOpen)
        {
            yield return Wait.Until(() => forms.GetForm(serialId) == null && !forms.IsLoadingForm(serialId));
            yield break;
        }
        yield return Wait.Seconds(SecondsPerForm);
        if (forms.GetForm(serialId)?.Logic is UGuiForm form) form.Close();
        yield return Wait.Seconds(0.5f);
    }

    private DialogParams SampleDialog(int mode)
    {
        var localization = UIServices.Get<LocalizationService>(Engine);
        string Text(string key, string fallback) => localization?.GetRawString(key) ?? fallback;
        return mode switch
        {
            1 => new DialogParams { Mode = 1, Title = Text("NetworkTips.Title", "Network"), Message = Text("NetworkTips.Message", "Cannot connect to the network.") },
            2 => new DialogParams { Mode = 2, Title = Text("Menu.Quit", "Quit"), Message = Text("Menu.QuitConfirm", "Do you really want to quit?") },
            _ => new DialogParams
            {
                Mode = 3,
                Title = Text("UpdateResourceViaCarrierDataNetwork.Title", "Mobile Data"),
                Message = Text("UpdateResourceViaCarrierDataNetwork.Message", "Updating resources will use your data allowance. Continue?"),
                ConfirmText = Text("UpdateResourceViaCarrierDataNetwork.UpdateButton", "Update"),
                OtherText = Text("Menu.MoreGames", "More Games"),
            },
        };
    }

    /// <summary>Stands in for the procedure that a start-up form moves on.</summary>
    private sealed class GalleryFlow<TForm>(FormGallery gallery) : IFormFlow<TForm> where TForm : UGuiForm
    {
        public void EnterNext() => gallery.m_Advanced = true;
    }
}
