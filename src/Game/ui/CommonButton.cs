using Cobble;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// Press feedback for a button: it dims to <see cref="OnHoverAlpha"/> while the pointer is over it and to
/// <see cref="OnClickAlpha"/> while pressed, fading in and out over <see cref="FadeTime"/>. Its calls run
/// when the pointer enters (<c>m_OnHover</c>) and when the left button goes down on it (<c>m_OnClick</c>);
/// other mouse buttons, and every event while the component is disabled, are ignored. It listens to the
/// control on its object (a plain button is added when there is none) and switches that control's own
/// tint off, so the alpha is the only feedback.
/// </summary>
public sealed class CommonButton : Component
{
    /// <summary>Seconds of the fade on enter and leave.</summary>
    public const float FadeTime = 0.3f;

    /// <summary>Alpha while the pointer is over the button.</summary>
    public const float OnHoverAlpha = 0.7f;

    /// <summary>Alpha while the button is pressed.</summary>
    public const float OnClickAlpha = 0.6f;

    // Calls set in the form asset.
    internal List<UiCall> m_OnHover = [];
    internal List<UiCall> m_OnClick = [];

    private CanvasGroup? m_CanvasGroup;
    [RuntimeState] private UiSelectable? m_Control;
    [RuntimeState] private Action? m_Entered;
    [RuntimeState] private Action? m_Left;
    [RuntimeState] private Action<MouseButton>? m_Pressed;
    [RuntimeState] private Action<MouseButton>? m_Released;

    /// <summary>The group whose alpha shows the feedback; made when the button is created.</summary>
    public CanvasGroup? CanvasGroup => m_CanvasGroup;

    protected override void OnCreated()
    {
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        m_Control = GetComponent<UiSelectable>() ?? Owner.AddComponent<UiButton>();
        m_Control.NormalColor = Color.White;
        m_Control.HighlightedColor = Color.White;
        m_Control.PressedColor = Color.White;
        m_Entered = OnPointerEnter;
        m_Left = OnPointerExit;
        m_Pressed = OnPointerDown;
        m_Released = OnPointerUp;
        m_Control.PointerEntered += m_Entered;
        m_Control.PointerLeft += m_Left;
        m_Control.PointerPressed += m_Pressed;
        m_Control.PointerReleased += m_Released;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1f;
    }

    protected override void OnDestroyed()
    {
        if (m_Control == null) return;
        m_Control.PointerEntered -= m_Entered;
        m_Control.PointerLeft -= m_Left;
        m_Control.PointerPressed -= m_Pressed;
        m_Control.PointerReleased -= m_Released;
    }

    /// <summary>The pointer came over the button: dim with a fade and run the hover calls.</summary>
    public void OnPointerEnter()
    {
        if (m_CanvasGroup == null || !IsActiveAndEnabled) return;
        StopAllRoutines();
        StartRoutine(m_CanvasGroup.FadeToAlpha(OnHoverAlpha, FadeTime));
        Run(m_OnHover);
    }

    /// <summary>The pointer left the button: fade back to full alpha.</summary>
    public void OnPointerExit()
    {
        if (m_CanvasGroup == null || !IsActiveAndEnabled) return;
        StopAllRoutines();
        StartRoutine(m_CanvasGroup.FadeToAlpha(1f, FadeTime));
    }

    /// <summary>A mouse button went down on the button; only the left one counts: stop any fade, dim at once and run the click calls.</summary>
    public void OnPointerDown(MouseButton button)
    {
        if (button != MouseButton.Left || m_CanvasGroup == null || !IsActiveAndEnabled) return;
        // A hover fade still under way would take the alpha back on its next frame.
        StopAllRoutines();
        m_CanvasGroup.Alpha = OnClickAlpha;
        Run(m_OnClick);
    }

    /// <summary>A mouse button was released; only the left one counts: stop any fade and go back to the hover alpha.</summary>
    public void OnPointerUp(MouseButton button)
    {
        if (button != MouseButton.Left || m_CanvasGroup == null || !IsActiveAndEnabled) return;
        StopAllRoutines();
        m_CanvasGroup.Alpha = OnHoverAlpha;
    }

    private static void Run(List<UiCall> calls)
    {
        for (var i = 0; i < calls.Count; i++) calls[i]?.Invoke();
    }
}
