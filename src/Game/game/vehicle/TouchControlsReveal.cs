using System.Runtime.CompilerServices;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// On the desktop the on-screen driving buttons stay invisible until they are used: the first press of one
/// with the mouse, or any touch on the screen, shows them for the rest of the session (the pressed button
/// works at once). The Display option "Touch controls always shown" keeps them visible from the start.
/// Sits on the controls canvas and fades only the buttons inside it, so the level flow's own showing and
/// hiding of the canvas (pause, end dialogs) stays as it is.
/// </summary>
public sealed class TouchControlsReveal : Component
{
    private static readonly ConditionalWeakTable<Engine, StrongBox<bool>> s_Revealed = new();

    [RuntimeState] private CanvasGroup? _group;
    [RuntimeState] private UiSelectable[] _buttons = [];
    [RuntimeState] private GameOptions? _options;

    /// <summary>True once the buttons were used in this session of <paramref name="engine"/>.</summary>
    public static bool IsRevealed(Engine engine) => s_Revealed.GetOrCreateValue(engine).Value;

    /// <summary>Shows the buttons from now on (a press, a touch), or hides them again (tests, a new session).</summary>
    public static void SetRevealed(Engine engine, bool revealed) => s_Revealed.GetOrCreateValue(engine).Value = revealed;

    /// <summary>The buttons are drawn now.</summary>
    public bool Shown => _group == null || _group.Alpha > 0f;

    protected override void OnFirstFrame()
    {
        _group = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        var found = new List<UiSelectable>();
        Owner.GetComponentsInChildren(found, includeInactive: true);
        _buttons = [.. found];
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        _options ??= GameOptions.For(Engine);
        if (!IsRevealed(Engine) && (Engine.Input.TouchCount > 0 || AnyPressed())) SetRevealed(Engine, true);
        var alpha = _options.TouchControlsAlwaysShown || IsRevealed(Engine) ? 1f : 0f;
        if (_group != null && _group.Alpha != alpha) _group.Alpha = alpha;
    }

    private bool AnyPressed()
    {
        for (var i = 0; i < _buttons.Length; i++)
            if (_buttons[i].IsPressed) return true;
        return false;
    }
}
