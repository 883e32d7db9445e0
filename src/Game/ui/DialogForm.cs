using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis;

namespace TesselGame;

/// <summary>
/// The generic dialog: a title, a message and one of several button layouts (mode 1: one button, 2: two,
/// 3: three), filled from the <see cref="DialogParams"/> it is opened with. A button runs its action with
/// the dialog's user data and closes the dialog at once. Every close puts the dialog back to mode 1 with
/// default labels and no actions, so a reused instance never carries an earlier caller's actions.
/// </summary>
public sealed class DialogForm : UGuiForm
{
    private const string ConfirmKey = "Dialog.ConfirmButton";
    private const string CancelKey = "Dialog.CancelButton";
    private const string OtherKey = "Dialog.OtherButton";

    // Set in the form asset. Element i of the mode objects is the layout of mode i + 1.
    private UiText? m_TitleText;
    private UiText? m_MessageText;
    private SceneObject[] m_ModeObjects = [];
    private UiText[] m_ConfirmTexts = [];
    private UiText[] m_CancelTexts = [];
    private UiText[] m_OtherTexts = [];

    private int m_DialogMode = 1;
    private bool m_PauseGame;
    private object? m_UserData;
    private Action<object?>? m_OnClickConfirm;
    private Action<object?>? m_OnClickCancel;
    private Action<object?>? m_OnClickOther;

    /// <summary>The button layout shown, counted from 1.</summary>
    public int DialogMode => m_DialogMode;

    /// <summary>Whether this dialog stopped game time.</summary>
    public bool PauseGame => m_PauseGame;

    /// <summary>Handed to whichever action runs.</summary>
    public object? UserData => m_UserData;

    /// <summary>The title line.</summary>
    public string Title => m_TitleText?.Text ?? "";

    /// <summary>The body text.</summary>
    public string Message => m_MessageText?.Text ?? "";

    /// <summary>Bound to the confirm button of every layout.</summary>
    public void OnConfirmButtonClick() => Press(m_OnClickConfirm);

    /// <summary>Bound to the cancel button of the layouts that have one.</summary>
    public void OnCancelButtonClick() => Press(m_OnClickCancel);

    /// <summary>Bound to the third button of the layout that has one.</summary>
    public void OnOtherButtonClick() => Press(m_OnClickOther);

    /// <summary>The layout objects, in mode order (for tests and tools).</summary>
    internal IReadOnlyList<SceneObject> ModeObjects => m_ModeObjects;

    internal IReadOnlyList<UiText> ConfirmTexts => m_ConfirmTexts;

    internal IReadOnlyList<UiText> CancelTexts => m_CancelTexts;

    internal IReadOnlyList<UiText> OtherTexts => m_OtherTexts;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData == null) return;
        if (userData is not DialogParams dialogParams)
        {
            Log.Warning(LogChannel.App, $"对话框的参数类型错误：{userData.GetType().Name}，应为 DialogParams");
            return;
        }

        m_DialogMode = dialogParams.Mode;
        for (var i = 0; i < m_ModeObjects.Length; i++)
            m_ModeObjects[i]?.SetActive(i + 1 == m_DialogMode);

        SetText(m_TitleText, dialogParams.Title);
        SetText(m_MessageText, dialogParams.Message);

        m_PauseGame = dialogParams.PauseGame;
        if (m_PauseGame)
        {
            var baseService = Service<BaseService>();
            if (baseService == null) Log.Warning(LogChannel.App, "对话框无法暂停游戏：没有基础组件");
            baseService?.PauseGame();
            // Game time stands still now; the fade must not.
            FadeInRealTime = true;
        }

        m_UserData = dialogParams.UserData;
        SetLabels(m_ConfirmTexts, dialogParams.ConfirmText, ConfirmKey);
        m_OnClickConfirm = dialogParams.OnClickConfirm;
        SetLabels(m_CancelTexts, dialogParams.CancelText, CancelKey);
        m_OnClickCancel = dialogParams.OnClickCancel;
        SetLabels(m_OtherTexts, dialogParams.OtherText, OtherKey);
        m_OnClickOther = dialogParams.OnClickOther;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_PauseGame) Service<BaseService>()?.ResumeGame();
        FadeInRealTime = false;
        m_DialogMode = 1;
        for (var i = 0; i < m_ModeObjects.Length; i++) m_ModeObjects[i]?.SetActive(i == 0);
        SetText(m_TitleText, "");
        SetText(m_MessageText, "");
        m_PauseGame = false;
        m_UserData = null;
        SetLabels(m_ConfirmTexts, "", ConfirmKey);
        m_OnClickConfirm = null;
        SetLabels(m_CancelTexts, "", CancelKey);
        m_OnClickCancel = null;
        SetLabels(m_OtherTexts, "", OtherKey);
        m_OnClickOther = null;
        base.OnClose(isShutdown, userData);
    }

    private void Press(Action<object?>? action)
    {
        try
        {
            action?.Invoke(m_UserData);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.App, "对话框按钮的回调出错", ex);
        }
        Close(true);
    }

    private void SetLabels(UiText[] labels, string text, string defaultKey)
    {
        var shown = string.IsNullOrEmpty(text) ? Localize(defaultKey, DefaultLabel(defaultKey)) : text;
        for (var i = 0; i < labels.Length; i++) SetText(labels[i], shown);
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text ?? "";
    }

    // Shown when the dictionaries lack the key (a dialog opened before the built-in dictionary is read).
    private static string DefaultLabel(string key) => key switch
    {
        ConfirmKey => "OK",
        CancelKey => "Cancel",
        _ => "Other",
    };
}
