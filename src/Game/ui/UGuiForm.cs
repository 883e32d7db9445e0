using Cobble;
using Cobble.Logging;
using Cobble.UI;
using Trellis.Localization;
using Trellis.Motion;
using Trellis.Sound;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// Base of every form of the app. It fills the screen, fades in when opened or resumed, fades out before
/// it closes, and keeps its canvases in a sorting order made from its group's depth and its place in the
/// group: group depth × <see cref="UGuiGroupHelper.DepthFactor"/> + place × <see cref="DepthFactor"/> +
/// the sorting order the form's canvas has in its asset. Fades run in game time.
/// </summary>
public abstract class UGuiForm : FormLogic
{
    /// <summary>Sorting-order step per place inside a group.</summary>
    public const int DepthFactor = 100;

    /// <summary>Seconds of a fade in or out.</summary>
    public const float FadeTime = 0.2f;

    private static FontAsset? s_MainFont;

    private Canvas? m_CachedCanvas;
    private CanvasGroup? m_CanvasGroup;
    // Scratch space of the depth update, empty between updates.
    private readonly List<Canvas> m_CachedCanvasContainer = [];
    private readonly List<LocalizedLabel> m_LocalizedLabels = [];
    private MotionHandle m_Fade;
    private bool m_FadeInRealTime;

    /// <summary>The main font handed over by the launch preload, or null before it loaded.</summary>
    public static FontAsset? MainFont => s_MainFont;

    /// <summary>The sorting order of the form's canvas in its asset, read once at initialisation.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The current sorting order of the form's canvas.</summary>
    public int Depth => m_CachedCanvas?.SortingOrder ?? OriginalDepth;

    /// <summary>The form's own canvas (on its root object); null before initialisation.</summary>
    public Canvas? CachedCanvas => m_CachedCanvas;

    /// <summary>The group whose alpha the fades change; null before initialisation.</summary>
    public CanvasGroup? CanvasGroup => m_CanvasGroup;

    /// <summary>True while a fade in or out of this form runs.</summary>
    public bool IsFading => m_Fade.IsActive && !m_Fade.IsComplete;

    /// <summary>
    /// Fades follow real time instead of game time: for a form that stops game time itself (a dialog that
    /// pauses the game), which would otherwise never finish fading. Applies to a fade already running too.
    /// </summary>
    protected bool FadeInRealTime
    {
        get => m_FadeInRealTime;
        set
        {
            m_FadeInRealTime = value;
            m_Fade.UseRealTime(value);
        }
    }

    /// <summary>Stores the app's main font (a missing font is ignored); the next form to initialise makes it the UI's default font if none is set.</summary>
    public static void SetMainFont(FontAsset? mainFont)
    {
        if (mainFont == null)
        {
            Log.Warning(LogChannel.App, "UGuiForm.SetMainFont：未提供字体，主字体保持不变");
            return;
        }
        s_MainFont = mainFont;
    }

    /// <summary>Closes the form after its fade-out.</summary>
    public void Close() => Close(false);

    /// <summary>
    /// Closes the form: at once with <paramref name="ignoreFade"/>, else after fading out from the current
    /// alpha. Any fade under way stops first, so closing twice closes once.
    /// </summary>
    public void Close(bool ignoreFade)
    {
        StopFades();
        if (ignoreFade || m_CanvasGroup == null)
        {
            CloseNow();
            return;
        }
        m_Fade = m_CanvasGroup.FadeTo(0f, FadeTime).WithEasing(Easing.Linear).UseRealTime(m_FadeInRealTime).WhenComplete(CloseNow);
    }

    /// <summary>Plays the UI sound of that id (UISound table) in the "UISound" group; its serial id, or null when nothing plays.</summary>
    public int? PlayUISound(int uiSoundId)
    {
        var sound = Service<SoundService>();
        if (sound == null)
        {
            Log.Warning(LogChannel.App, $"{GetType().Name}：没有声音组件，界面音效【{uiSoundId}】未播放");
            return null;
        }
        return sound.PlayUISound(uiSoundId);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = GetComponent<Canvas>() ?? Owner.AddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        (GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>()).StretchToParent();
        // The pointer reaches every raycast-target graphic of a canvas; there is no separate caster to add.
        Owner.GetComponentsInChildren(m_LocalizedLabels, includeInactive: true);
        if (s_MainFont != null && Engine.UI.DefaultFont == null) Engine.UI.DefaultFont = s_MainFont;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ApplyLocalizedLabels();
        FadeIn();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // A closed instance waits in the pool; nothing of this open may keep running on it.
        StopFades();
        base.OnClose(isShutdown, userData);
    }

    protected override void OnResume()
    {
        base.OnResume();
        FadeIn();
    }

    protected override void OnDepthChanged(int groupDepth, int depthInGroup)
    {
        var oldDepth = Depth;
        base.OnDepthChanged(groupDepth, depthInGroup);
        Owner.GetComponentsInChildren(m_CachedCanvasContainer, includeInactive: true);
        var delta = groupDepth * UGuiGroupHelper.DepthFactor + depthInGroup * DepthFactor - oldDepth + OriginalDepth;
        for (var i = 0; i < m_CachedCanvasContainer.Count; i++) m_CachedCanvasContainer[i].SortingOrder += delta;
        m_CachedCanvasContainer.Clear();
    }

    /// <summary>A service of the engine this form runs on, or null.</summary>
    protected T? Service<T>() where T : Component => UIServices.Get<T>(Engine);

    /// <summary>A localized text, or <paramref name="fallback"/> when the dictionaries lack the key (or there is no localization).</summary>
    protected string Localize(string key, string fallback)
    {
        var text = Service<LocalizationService>()?.GetRawString(key);
        return text ?? fallback;
    }

    private void ApplyLocalizedLabels()
    {
        if (m_LocalizedLabels.Count == 0) return;
        var localization = Service<LocalizationService>();
        for (var i = 0; i < m_LocalizedLabels.Count; i++)
        {
            var label = m_LocalizedLabels[i];
            if (!label.IsDestroyed) label.Apply(localization);
        }
    }

    private void FadeIn()
    {
        StopFades();
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Alpha = 0f;
        m_Fade = m_CanvasGroup.FadeTo(1f, FadeTime).WithEasing(Easing.Linear).UseRealTime(m_FadeInRealTime);
    }

    private void StopFades()
    {
        StopAllRoutines();
        m_Fade.Kill();
        m_Fade = default;
    }

    private void CloseNow()
    {
        if (!Available) return;
        var forms = Service<FormService>();
        if (forms == null)
        {
            Log.Error(LogChannel.App, $"{GetType().Name}：没有界面组件，界面无法关闭");
            return;
        }
        forms.CloseForm(this);
    }
}
