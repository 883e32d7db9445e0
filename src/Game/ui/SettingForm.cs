/*
 * Runs the options form: input from the mouse, keyboard and pad ends in a few shared steps that
 * write one option and redraw its row from the stored value. OnInit collects the rows of each page
 * and wires their controls, OnOpen loads the options and shows the first page, and OnUpdate then
 * reads input once per frame. In OnUpdate a pending restart comes first, then a waiting binding
 * slot, then closing, page changes and row navigation, so one key press serves one purpose. The
 * page, focus index and focus slot are shared by all these paths, and FocusedRow is derived from
 * them.
 */
using System.Globalization;
using Cobble;
using Cobble.Input;
using Cobble.Logging;
using Cobble.UI;
using Trellis;
using Trellis.Localization;

namespace TesselGame;

/// <summary>
/// The options screen, on four pages (Sound, Display, Controls, Language), over <see cref="GameOptions"/>. Every
/// change is stored at once and saved (a slider when it is let go, and everything when the form closes);
/// full screen and window size apply to the window at once. With the mouse: tabs, sliders, arrows, the switch,
/// binding slots and buttons. With the keyboard (or a pad): Up/Down choose a row, Left/Right change it,
/// Enter/Space use it, Tab/Shift+Tab or PageUp/PageDown (pad shoulders) change page, Esc (pad B) closes.
/// A binding slot waits for the next key (key slots) or pad control (pad slot): Esc cancels, Backspace empties
/// the slot, Esc/F11/F12 are refused, and a control bound elsewhere swaps places with this slot's old one.
/// A new language is picked, then applied with a restart of the game (as the language page does).
/// </summary>
public sealed class SettingForm : UGuiForm
{
    /// <summary>Page indices, in tab order.</summary>
    public const int SoundPage = 0;
    public const int DisplayPage = 1;
    public const int ControlsPage = 2;
    public const int LanguagePage = 3;

    /// <summary>Seconds a held arrow key waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.08f;

    /// <summary>Seconds a note (a swap, a refused key) stays in the hint line.</summary>
    public const float NoteSeconds = 3f;

    /// <summary>
    /// Steps are the jumps of the arrow keys, snaps the finer grid for dragging. Volumes have no
    /// snap, so a dragged volume keeps the slider's exact value until an arrow key moves it to a
    /// multiple of 0.05.
    /// </summary>
    private const float VolumeStep = 0.05f;
    private const float DrawDistanceStep = 50f;
    private const float DrawDistanceSnap = 10f;
    private const float SteeringStep = 0.1f;
    private const float SteeringSnap = 0.05f;

    private static readonly Color TabSelected = new(47, 127, 209);
    private static readonly Color TabNormal = new(238, 241, 246);
    private static readonly Color TabTextSelected = Color.White;
    private static readonly Color TabTextNormal = new(74, 85, 112);

    // Set in the form asset.
    internal UiButton[] m_Tabs = [];
    internal SceneObject[] m_Pages = [];
    internal UiText? m_Hint;

    /// <summary>
    /// One list per page, indexed by the page constants. Its length is the page count used for
    /// clamping and for the Tab wrap, so a new page needs a list here as well as a constant.
    /// </summary>
    private readonly List<SettingFormRow>[] m_Rows = [[], [], [], []];
    /// <summary>
    /// Reused buffer for the component search in OnInit, empty between pages.
    /// </summary>
    private readonly List<SettingFormRow> m_Scratch = [];
    private GameOptions? m_Options;
    private int m_Page;
    /// <summary>
    /// Index into the current page's list. It can point past the end when a page has no rows, which
    /// is why reads go through FocusedRow.
    /// </summary>
    private int m_Focus;
    private int m_FocusSlot;
    /// <summary>
    /// Row and slot of the waiting binding, set and cleared together. Null here is what tells
    /// OnUpdate that keys mean navigation again.
    /// </summary>
    private SettingFormRow? m_CaptureRow;
    private int m_CaptureSlot = -1;
    private Language m_PendingLanguage;
    /// <summary>
    /// The value when the form opened. RefreshRow compares against it, so switching the option and
    /// then back during one visit removes the restart note again.
    /// </summary>
    private bool m_AntiAliasingAtOpen = true;
    private bool m_NeedRestart;
    /// <summary>
    /// Seconds left for a note; zero or less means the hint line shows its usual text or a capture
    /// prompt.
    /// </summary>
    private float m_NoteLeft;
    /// <summary>
    /// -1 or 1 while an arrow is being repeated, 0 when nothing repeats. The axis is kept in
    /// m_RepeatVertical.
    /// </summary>
    private int m_RepeatDirection;
    private bool m_RepeatVertical;
    private float m_RepeatLeft;

    /// <summary>The page shown now (<see cref="SoundPage"/>..<see cref="LanguagePage"/>).</summary>
    public int Page => m_Page;

    /// <summary>The row with the keyboard focus on the current page, or null when the page has none.</summary>
    public SettingFormRow? FocusedRow => (uint)m_Focus < (uint)m_Rows[m_Page].Count ? m_Rows[m_Page][m_Focus] : null;

    /// <summary>The focused slot of a focused binding row (0, 1 keys, 2 pad).</summary>
    public int FocusedSlot => m_FocusSlot;

    /// <summary>True while a binding slot waits for a key or pad control.</summary>
    public bool IsCapturing => m_CaptureRow != null;

    /// <summary>The language picked on the Language page and not applied yet.</summary>
    public Language PendingLanguage => m_PendingLanguage;

    /// <summary>True from applying a new language until the restart on the next update.</summary>
    public bool NeedRestart => m_NeedRestart;

    /// <summary>The text of the hint line at the bottom.</summary>
    public string HintText => m_Hint?.Text ?? "";

    /// <summary>The rows of a page, in order.</summary>
    public IReadOnlyList<SettingFormRow> RowsOf(int page) => m_Rows[Math.Clamp(page, 0, m_Rows.Length - 1)];

    /// <summary>The first row of any page for an option (and, for binding rows, an action), or null.</summary>
    public SettingFormRow? FindRow(SettingFormOption option, InputAction action = default)
    {
        // Searches in page order, so an option present on two pages gives the row of the earlier
        // one. The action is compared for binding rows only, since these all share one option
        // value.
        foreach (var rows in m_Rows)
            foreach (var row in rows)
                if (row.Option == option && (option != SettingFormOption.Binding || row.Action == action)) return row;
        return null;
    }

    /// <summary>Shows a page by index; the first row takes the focus.</summary>
    public void ShowPage(int page)
    {
        // A wait left running would take the next key for a row that is no longer shown.
        EndCapture();
        m_Page = Math.Clamp(page, 0, m_Rows.Length - 1);
        m_Focus = 0;
        m_FocusSlot = 0;
        // Page objects and tabs come from arrays that may be shorter than the page list or hold
        // nulls, so each loop uses its own length and skips empty entries.
        for (var i = 0; i < m_Pages.Length; i++)
            if (m_Pages[i] != null) m_Pages[i].SetActive(i == m_Page);
        for (var i = 0; i < m_Tabs.Length; i++) PaintTab(i);
        // Rows are redrawn when their page is shown, because changes made elsewhere refresh the
        // current page at most.
        RefreshPage();
        ShowHint();
    }

    /// <summary>Moves the keyboard focus to a row of the current page (and a slot of a binding row).</summary>
    public void FocusRow(SettingFormRow row, int slot = 0)
    {
        // A row of another page gives -1 and is ignored, as the focus index only has a meaning
        // within the current page.
        var index = m_Rows[m_Page].IndexOf(row);
        if (index < 0) return;
        SetFocus(index, slot);
    }

    /// <summary>Steps the focused row's value: a slider by its step, a choice to the next or previous one, the switch over, a binding row's slot focus.</summary>
    public void Adjust(int direction)
    {
        // Button rows have no case here: left and right do nothing on them. A switch is set by
        // direction, not flipped, so pressing Right on a switch that is already on leaves it on.
        var row = FocusedRow;
        if (row == null || direction == 0) return;
        switch (row.Kind)
        {
            case SettingFormRowKind.Slider:
                StepSlider(row, direction);
                break;
            case SettingFormRowKind.Choice:
                StepChoice(row, direction);
                break;
            case SettingFormRowKind.Toggle:
                SetToggle(row, direction > 0);
                break;
            case SettingFormRowKind.Binding:
                // Slots stop at the ends: from slot 2 a step right stays at 2. Math.Sign keeps the
                // move to one slot whatever the size of direction.
                SetFocus(m_Focus, Math.Clamp(m_FocusSlot + Math.Sign(direction), 0, SettingFormRow.SlotCount - 1));
                break;
        }
    }

    /// <summary>Uses the focused row as Enter does: flips the switch, steps a choice, starts a binding capture, presses a button.</summary>
    public void Activate()
    {
        // Slider rows have no case, so Enter does nothing on them. A choice moves forward only and
        // relies on wrapping at its end to reach every value.
        var row = FocusedRow;
        if (row == null) return;
        switch (row.Kind)
        {
            case SettingFormRowKind.Choice:
                StepChoice(row, 1);
                break;
            case SettingFormRowKind.Toggle:
                SetToggle(row, !ToggleValue(row));
                break;
            case SettingFormRowKind.Binding:
                BeginCapture(row, m_FocusSlot);
                break;
            case SettingFormRowKind.Button:
                Press(row);
                break;
        }
    }

    /// <summary>Makes a binding slot wait for the next key (slots 0 and 1) or pad control (slot 2).</summary>
    public void BeginCapture(SettingFormRow row, int slot)
    {
        // An earlier wait ends first, even if the new request is then refused, so two slots never
        // show the prompt together.
        EndCapture();
        // The cast also rejects negative slots: -1 becomes 4294967295, which is above the slot
        // count.
        if (row.Kind != SettingFormRowKind.Binding || (uint)slot >= SettingFormRow.SlotCount) return;
        // A row that is not on the current page gets no focus, but its slot still waits. The focus
        // is moved before the prompt is written, so that the prompt is the last thing drawn in the
        // slot.
        if (m_Rows[m_Page].IndexOf(row) is var index && index >= 0) SetFocus(index, slot);
        m_CaptureRow = row;
        m_CaptureSlot = slot;
        row.SetSlot(slot, slot < InputBindings.KeySlotCount ? Localize("Settings.PressKey", "Press a key…") : Localize("Settings.PressPad", "Press a pad control…"), capturing: true, focused: true);
        var action = ActionLabel(row.Action);
        // Not a timed note: the prompt has to stay for as long as the slot waits.
        SetHint(slot < InputBindings.KeySlotCount
            ? Format("Settings.HintCaptureKey", "Press a key for {0}  ·  Backspace clears  ·  Esc cancels", action)
            : Format("Settings.HintCapturePad", "Press a pad button or push a stick for {0}  ·  Backspace clears  ·  Esc cancels", action), note: false);
    }

    /// <summary>Ends a binding capture without changing the slot.</summary>
    public void CancelCapture()
    {
        // Without this test a call with no wait running would replace a note that is still being
        // shown.
        if (m_CaptureRow == null) return;
        EndCapture();
        ShowHint();
    }

    /// <summary>
    /// Nothing here removes the handlers that are added, so this must run once per form object; a
    /// second run would add the rows again and make each click act twice.
    /// </summary>
    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        for (var page = 0; page < m_Rows.Length && page < m_Pages.Length; page++)
        {
            if (m_Pages[page] == null) continue;
            // Inactive objects are included because all pages but one are hidden. The order found
            // becomes the order in which Up and Down walk the rows.
            m_Pages[page].GetComponentsInChildren(m_Scratch, includeInactive: true);
            m_Rows[page].AddRange(m_Scratch);
            m_Scratch.Clear();
            foreach (var row in m_Rows[page]) Wire(page, row);
        }
        for (var i = 0; i < m_Tabs.Length; i++)
        {
            // A copy per pass, since the lambdas would otherwise share one i. With four tabs they
            // would all pass 4, which ShowPage clamps to the last page.
            var page = i;
            if (m_Tabs[i] != null) m_Tabs[i].Clicked += () => ShowPage(page);
        }
    }

    /// <summary>
    /// Resets what a previous visit may have left: a language picked but not applied, a running
    /// note, a held arrow. The options must be read before ShowPage, which draws the rows from
    /// them.
    /// </summary>
    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Options = GameOptions.For(Engine);
        m_PendingLanguage = m_Options.Language;
        m_AntiAliasingAtOpen = m_Options.AntiAliasing;
        m_NeedRestart = false;
        m_NoteLeft = 0f;
        m_RepeatDirection = 0;
        ShowPage(SoundPage);
    }

    /// <summary>
    /// Ends a waiting slot so that its row does not keep the prompt, then saves, which covers
    /// slider changes not followed by a pointer release. Options are null here if nothing has
    /// needed them yet, and then there is nothing to save.
    /// </summary>
    protected override void OnClose(bool isShutdown, object? userData)
    {
        EndCapture();
        m_Options?.Save();
        base.OnClose(isShutdown, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // The flag is set by Press and acted on one update later, ahead of all input. It is
        // cleared first so that the restart is requested once.
        if (m_NeedRestart)
        {
            m_NeedRestart = false;
            Log.Info(LogChannel.App, $"设置界面：切换语言为【{Options.Language}】，重新启动游戏");
            FrameworkShutdown.Shutdown(Engine, ShutdownType.Restart);
            return;
        }
        // When a note runs out during a capture the hint is left alone, since the line then holds
        // the capture prompt.
        if (m_NoteLeft > 0f)
        {
            m_NoteLeft -= realElapseSeconds;
            if (m_NoteLeft <= 0f && m_CaptureRow == null) ShowHint();
        }
        var input = Engine.Input;
        // While a slot waits, all input goes to it: Esc cancels the wait instead of closing the
        // form, and the pad's close button can itself be bound. A wait begun by Activate further
        // down gets its first look at input on the next update, so the Enter that started it is
        // not bound.
        if (m_CaptureRow != null)
        {
            Capture(input);
            return;
        }
        if (input.GetKeyPressed(Key.Escape) || PadPressed(input, GamepadButton.FaceRight))
        {
            Close();
            return;
        }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // Tab wraps around: with four pages, Shift+Tab on page 0 gives (0 + 3) % 4 = 3. Page Up,
        // Page Down and the shoulders stop at the first and last page. The chain lets one command
        // through per update, and arrows are read only if none matched.
        if (input.GetKeyPressed(Key.Tab)) ShowPage((m_Page + (shift ? m_Rows.Length - 1 : 1)) % m_Rows.Length);
        else if (input.GetKeyPressed(Key.PageDown) || PadPressed(input, GamepadButton.RightShoulder)) ShowPage(Math.Min(m_Page + 1, m_Rows.Length - 1));
        else if (input.GetKeyPressed(Key.PageUp) || PadPressed(input, GamepadButton.LeftShoulder)) ShowPage(Math.Max(m_Page - 1, 0));
        else if (input.GetKeyPressed(Key.Enter) || input.GetKeyPressed(Key.Space) || PadPressed(input, GamepadButton.FaceDown)) Activate();
        else Navigate(input, realElapseSeconds);
    }

    /// <summary>
    /// Loads the options on first use, for public methods called before the form has been opened.
    /// </summary>
    private GameOptions Options => m_Options ??= GameOptions.For(Engine);

    // Arrows (and the pad's cross) move and change, repeating while held.
    private void Navigate(InputState input, float realElapseSeconds)
    {
        // Both axes are read on every call, since the repeat below needs the held state of the
        // axis it started on.
        var vertical = Direction(input, Key.Up, Key.Down, GamepadButton.DpadUp, GamepadButton.DpadDown, out var verticalPressed);
        var horizontal = Direction(input, Key.Left, Key.Right, GamepadButton.DpadLeft, GamepadButton.DpadRight, out var horizontalPressed);
        // A new press acts at once and restarts the delay. If both axes are pressed in the same
        // update the vertical one wins and the horizontal press is dropped.
        if (verticalPressed || horizontalPressed)
        {
            m_RepeatVertical = verticalPressed;
            m_RepeatDirection = verticalPressed ? vertical : horizontal;
            m_RepeatLeft = RepeatDelay;
            Step(m_RepeatVertical, m_RepeatDirection);
            return;
        }
        var held = m_RepeatVertical ? vertical : horizontal;
        // Repeating ends when the arrow is released or its opposite is held too, and only a new
        // press starts it again. Holding Left and tapping Right therefore leaves Left without
        // effect until it is pressed anew.
        if (m_RepeatDirection == 0 || held != m_RepeatDirection)
        {
            m_RepeatDirection = 0;
            return;
        }
        // The first repeat comes after 0.4 s and the next ones 0.08 s apart. The time is reset,
        // not carried over, so a long frame gives one step, not several.
        m_RepeatLeft -= realElapseSeconds;
        if (m_RepeatLeft > 0f) return;
        m_RepeatLeft = RepeatInterval;
        Step(m_RepeatVertical, m_RepeatDirection);
    }

    private void Step(bool vertical, int direction)
    {
        if (!vertical)
        {
            Adjust(direction);
            return;
        }
        // Movement stops at the first and last row. Passing a row that is not a binding row sets
        // the slot back to 0, so the column is kept only between neighbouring binding rows.
        var rows = m_Rows[m_Page];
        if (rows.Count == 0) return;
        var next = Math.Clamp(m_Focus + direction, 0, rows.Count - 1);
        // A binding row keeps the slot column of the row it came from.
        SetFocus(next, rows[next].Kind == SettingFormRowKind.Binding ? m_FocusSlot : 0);
    }

    /// <summary>
    /// Reduces keys and pad buttons to -1, 0 or 1, with 0 also when both sides are held. The locals
    /// down and up mean a falling and a rising index: Key.Up is passed as negative, sets down and
    /// gives -1, the row above. The out value reports a press in this update even when the result
    /// is 0.
    /// </summary>
    private static int Direction(InputState input, Key negative, Key positive, GamepadButton padNegative, GamepadButton padPositive, out bool pressed)
    {
        var down = input.GetKey(negative) || PadHeld(input, padNegative);
        var up = input.GetKey(positive) || PadHeld(input, padPositive);
        pressed = input.GetKeyPressed(negative) || input.GetKeyPressed(positive) || PadPressed(input, padNegative) || PadPressed(input, padPositive);
        return down == up ? 0 : down ? -1 : 1;
    }

    /// <summary>
    /// True in the update in which the button goes down, on whichever pad, so no pad has to be
    /// chosen for the menus.
    /// </summary>
    private static bool PadPressed(InputState input, GamepadButton button)
    {
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonPressed(pad, button)) return true;
        return false;
    }

    /// <summary>
    /// The held state, as opposed to the press above; it keeps the arrow repeat alive.
    /// </summary>
    private static bool PadHeld(InputState input, GamepadButton button)
    {
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButton(pad, button)) return true;
        return false;
    }

    /// <summary>
    /// Polled each update until the wait ends. Esc and Backspace are read before the general key
    /// search, so they keep their meaning here and cannot be bound from this form, for pad slots as
    /// well as key slots.
    /// </summary>
    private void Capture(InputState input)
    {
        var row = m_CaptureRow!;
        var slot = m_CaptureSlot;
        if (input.GetKeyPressed(Key.Escape))
        {
            CancelCapture();
            return;
        }
        var bindings = Options.Bindings;
        BindOutcome outcome;
        if (input.GetKeyPressed(Key.Backspace))
        {
            outcome = slot < InputBindings.KeySlotCount ? bindings.BindKey(row.Action, slot, Key.None) : bindings.BindPad(row.Action, PadControl.None);
        }
        else if (slot < InputBindings.KeySlotCount)
        {
            var key = InputBindings.FirstKeyPressed(input);
            // No key yet: the slot stays waiting and is polled again on the next update.
            if (key == Key.None) return;
            outcome = bindings.BindKey(row.Action, slot, key);
            // A reserved key changes nothing and does not end the wait, so another key can be
            // tried right away.
            if (outcome.Result == BindResult.Reserved)
            {
                SetHint(Format("Settings.HintReserved", "{0} is kept for the game and cannot be bound", InputBindings.KeyName(key)), note: false);
                return;
            }
        }
        else
        {
            var pad = InputBindings.FirstPadControlUsed(input);
            if (pad == PadControl.None) return;
            outcome = bindings.BindPad(row.Action, pad);
        }
        // The wait must end before the redraw, which skips a waiting slot. The whole page is
        // refreshed because a swap also changes the row of the other action.
        EndCapture();
        Options.Save();
        RefreshPage();
        if (outcome.Result == BindResult.Swapped)
            SetHint(Format("Settings.HintSwapped", "Swapped with {0}", ActionLabel(outcome.OtherAction)), note: true);
        else
            ShowHint();
    }

    /// <summary>
    /// Does nothing when no slot waits, so callers need no test of their own. The hint line is left
    /// as it is.
    /// </summary>
    private void EndCapture()
    {
        var row = m_CaptureRow;
        if (row == null) return;
        // Cleared before RefreshRow, which skips the waiting slot and would leave the prompt in
        // it.
        m_CaptureRow = null;
        m_CaptureSlot = -1;
        RefreshRow(row);
        row.SetFocused(FocusedRow == row, m_FocusSlot);
    }

    /// <summary>
    /// Connects whichever controls the row has; the null tests let one row type serve all kinds.
    /// The page index is passed along so that a handler can tell whether its row is on the page
    /// being shown.
    /// </summary>
    private void Wire(int page, SettingFormRow row)
    {
        if (row.Slider != null)
        {
            row.Slider.ValueChanged += value => OnSliderMoved(row, value);
            row.Slider.PointerPressed += _ => FocusFromPointer(page, row, 0);
            // Dragging raises many value changes; saving waits for the release so the settings are
            // not written at each of them.
            row.Slider.PointerReleased += _ => Options.Save();
        }
        if (row.Toggle != null)
        {
            row.Toggle.ValueChanged += on => SetToggle(row, on);
            row.Toggle.PointerPressed += _ => FocusFromPointer(page, row, 0);
        }
        if (row.Previous != null) row.Previous.Clicked += () => PointerStep(page, row, -1);
        if (row.Next != null) row.Next.Clicked += () => PointerStep(page, row, 1);
        if (row.Button != null)
        {
            row.Button.Clicked += () =>
            {
                FocusFromPointer(page, row, 0);
                Press(row);
            };
        }
        for (var i = 0; i < row.Slots.Length; i++)
        {
            // A copy for the lambda, as the loop variable is shared by all passes.
            var slot = i;
            if (row.Slots[i] != null) row.Slots[i].Clicked += () => BeginCapture(row, slot);
        }
    }

    /// <summary>
    /// A pointer action on another control abandons a waiting slot. The page test keeps a row of a
    /// hidden page from taking the focus.
    /// </summary>
    private void FocusFromPointer(int page, SettingFormRow row, int slot)
    {
        EndCapture();
        if (page == m_Page) FocusRow(row, slot);
    }

    /// <summary>
    /// The focus moves first, so the row that was clicked is also the one the arrow keys continue
    /// from.
    /// </summary>
    private void PointerStep(int page, SettingFormRow row, int direction)
    {
        FocusFromPointer(page, row, 0);
        StepChoice(row, direction);
    }

    /// <summary>
    /// The old highlight has to be removed before m_Focus changes, because FocusedRow is computed
    /// from it. Index and slot are clamped, and a page without rows is left unchanged.
    /// </summary>
    private void SetFocus(int index, int slot)
    {
        var rows = m_Rows[m_Page];
        if (rows.Count == 0) return;
        FocusedRow?.SetFocused(false);
        m_Focus = Math.Clamp(index, 0, rows.Count - 1);
        m_FocusSlot = Math.Clamp(slot, 0, SettingFormRow.SlotCount - 1);
        rows[m_Focus].SetFocused(true, m_FocusSlot);
    }

    /// <summary>
    /// Handles drags. The refresh writes the stored value back to the slider, so the handle jumps
    /// to the grid: 338 for the draw distance is shown as 340. Saving is left to the pointer
    /// release and OnClose.
    /// </summary>
    private void OnSliderMoved(SettingFormRow row, float value)
    {
        var options = Options;
        switch (row.Option)
        {
            case SettingFormOption.MusicVolume: options.MusicVolume = value; break;
            case SettingFormOption.SoundVolume: options.SoundVolume = value; break;
            case SettingFormOption.UISoundVolume: options.UISoundVolume = value; break;
            case SettingFormOption.DrawDistance: options.DrawDistance = Snap(value, DrawDistanceSnap); break;
            case SettingFormOption.SteeringSensitivity: options.SteeringSensitivity = Snap(value, SteeringSnap); break;
            default: return;
        }
        RefreshRow(row);
    }

    /// <summary>
    /// Adds a step and then snaps, so an odd dragged value joins the step grid: a draw distance of
    /// 330 goes up to 380, which snaps to 400, and down to 280, which snaps to 300. Unlike a drag,
    /// each step is saved at once.
    /// </summary>
    private void StepSlider(SettingFormRow row, int direction)
    {
        var options = Options;
        switch (row.Option)
        {
            case SettingFormOption.MusicVolume: options.MusicVolume = Snap(options.MusicVolume + (direction * VolumeStep), VolumeStep); break;
            case SettingFormOption.SoundVolume: options.SoundVolume = Snap(options.SoundVolume + (direction * VolumeStep), VolumeStep); break;
            case SettingFormOption.UISoundVolume: options.UISoundVolume = Snap(options.UISoundVolume + (direction * VolumeStep), VolumeStep); break;
            case SettingFormOption.DrawDistance: options.DrawDistance = Snap(options.DrawDistance + (direction * DrawDistanceStep), DrawDistanceStep); break;
            case SettingFormOption.SteeringSensitivity: options.SteeringSensitivity = Snap(options.SteeringSensitivity + (direction * SteeringStep), SteeringStep); break;
            default: return;
        }
        options.Save();
        RefreshRow(row);
    }

    /// <summary>
    /// Steps with wrapping at both ends. An option that is not a choice returns early, without
    /// saving or redrawing.
    /// </summary>
    private void StepChoice(SettingFormRow row, int direction)
    {
        var options = Options;
        switch (row.Option)
        {
            case SettingFormOption.WindowSize:
                var (width, height) = NextWindowSize(options.WindowWidth, options.WindowHeight, direction);
                // The size is stored before ApplyDisplay, which is called on the options and takes
                // no size of its own.
                options.SetWindowSize(width, height);
                options.ApplyDisplay(Engine.Graphics);
                break;
            case SettingFormOption.Shadows:
                // The count is the last enum value plus one, which needs the values to run from 0
                // without gaps and High to be the last. A new level after High would not be
                // reached until this changes.
                options.Shadows = (ShadowQuality)Cycle((int)options.Shadows, direction, (int)ShadowQuality.High + 1);
                break;
            case SettingFormOption.SpeedUnit:
                options.SpeedUnit = (SpeedUnit)Cycle((int)options.SpeedUnit, direction, (int)SpeedUnit.MilesPerHour + 1);
                break;
            default:
                return;
        }
        options.Save();
        RefreshRow(row);
    }

    /// <summary>
    /// Serves both the keyboard and the switch's own event. Storing and saving happen only on a
    /// real change, so setting a switch to the state it already has costs no save; the redraw runs
    /// in both cases to bring knob and label in line.
    /// </summary>
    private void SetToggle(SettingFormRow row, bool on)
    {
        var options = Options;
        if (ToggleValue(row) != on)
        {
            switch (row.Option)
            {
                case SettingFormOption.Fullscreen:
                    options.Fullscreen = on;
                    options.ApplyDisplay(Engine.Graphics);
                    break;
                case SettingFormOption.AntiAliasing: options.AntiAliasing = on; break;
                case SettingFormOption.TouchControls: options.TouchControlsAlwaysShown = on; break;
                case SettingFormOption.FrameRate: options.ShowFrameRate = on; break;
                default: return;
            }
            options.Save();
        }
        RefreshRow(row);
    }

    /// <summary>
    /// Options that are not switches read as false. Setting one of them to true reaches the default
    /// case of SetToggle and returns without effect.
    /// </summary>
    private bool ToggleValue(SettingFormRow row) => row.Option switch
    {
        SettingFormOption.Fullscreen => Options.Fullscreen,
        SettingFormOption.AntiAliasing => Options.AntiAliasing,
        SettingFormOption.TouchControls => Options.TouchControlsAlwaysShown,
        SettingFormOption.FrameRate => Options.ShowFrameRate,
        _ => false,
    };

    /// <summary>
    /// Called for clicks and for Enter alike. Options without a case are ignored.
    /// </summary>
    private void Press(SettingFormRow row)
    {
        switch (row.Option)
        {
            case SettingFormOption.ResetBindings:
                // A waiting slot would be skipped by the refresh and keep its prompt instead of
                // the default binding.
                EndCapture();
                Options.Bindings.ResetToDefaults();
                Options.Save();
                RefreshPage();
                SetHint(Localize("Settings.HintReset", "Controls are back to their defaults"), note: true);
                break;
            case SettingFormOption.Language:
                // Only remembers the choice. The whole page is redrawn because the row picked
                // before loses its label and the apply button may become usable or unusable.
                m_PendingLanguage = row.Language;
                RefreshPage();
                ShowHint();
                break;
            case SettingFormOption.ApplyLanguage:
                // The comparison is needed although the button is disabled for the current
                // language: Enter comes through Activate, which does not look at Interactable. If
                // ChangeLanguage returns false, no restart follows.
                if (m_PendingLanguage != Options.Language && Options.ChangeLanguage(m_PendingLanguage)) m_NeedRestart = true;
                break;
        }
    }

    /// <summary>The next preset window size up or down from the given one (a size between presets goes to the nearest in that direction).</summary>
    public static (int Width, int Height) NextWindowSize(int width, int height, int direction)
    {
        // Sizes are compared by pixel count, in long so that the product cannot overflow an int.
        // From 1000 x 700, up gives the first preset above 700000 pixels and down the last one
        // below it. That is the nearest only if the presets are listed from small to large. Past
        // either end the search wraps to the other.
        var sizes = GameOptions.WindowSizes;
        var area = (long)width * height;
        if (direction > 0)
        {
            for (var i = 0; i < sizes.Count; i++)
                if ((long)sizes[i].Width * sizes[i].Height > area) return sizes[i];
            return sizes[0];
        }
        for (var i = sizes.Count - 1; i >= 0; i--)
            if ((long)sizes[i].Width * sizes[i].Height < area) return sizes[i];
        return sizes[^1];
    }

    /// <summary>
    /// The second remainder handles negatives, since % keeps the sign in C#. For three values, 0
    /// stepped back gives -1, then -1 + 3 = 2; 2 stepped forward gives 3 % 3 = 0.
    /// </summary>
    private static int Cycle(int value, int direction, int count) => (((value + Math.Sign(direction)) % count) + count) % count;

    /// <summary>
    /// Nearest multiple of step, which must not be 0. MathF.Round sends ties to the even multiple,
    /// so 25 with a step of 10 gives 20, not 30.
    /// </summary>
    private static float Snap(float value, float step) => MathF.Round(value / step) * step;

    /// <summary>
    /// Redraws values and focus marks of the current page only; other pages catch up in ShowPage.
    /// </summary>
    private void RefreshPage()
    {
        var rows = m_Rows[m_Page];
        for (var i = 0; i < rows.Count; i++)
        {
            RefreshRow(rows[i]);
            rows[i].SetFocused(i == m_Focus, m_FocusSlot);
        }
    }

    // Shows the option's current value in the row's controls and label.
    private void RefreshRow(SettingFormRow row)
    {
        // Always reads the stored option, never the value a control has just reported, so the row
        // shows what was really kept.
        var options = Options;
        var culture = CultureInfo.InvariantCulture;
        switch (row.Option)
        {
            case SettingFormOption.MusicVolume: ShowSlider(row, options.MusicVolume, Percent(options.MusicVolume)); break;
            case SettingFormOption.SoundVolume: ShowSlider(row, options.SoundVolume, Percent(options.SoundVolume)); break;
            case SettingFormOption.UISoundVolume: ShowSlider(row, options.UISoundVolume, Percent(options.UISoundVolume)); break;
            case SettingFormOption.DrawDistance: ShowSlider(row, options.DrawDistance, options.DrawDistance.ToString("0", culture) + " m"); break;
            case SettingFormOption.SteeringSensitivity: ShowSlider(row, options.SteeringSensitivity, options.SteeringSensitivity.ToString("0.00", culture) + "x"); break;
            case SettingFormOption.Fullscreen:
            case SettingFormOption.TouchControls:
            case SettingFormOption.FrameRate:
                ShowToggle(row, ToggleValue(row), "");
                break;
            case SettingFormOption.AntiAliasing:
                // The window takes the new setting when the game starts next.
                ShowToggle(row, options.AntiAliasing, options.AntiAliasing == m_AntiAliasingAtOpen ? "" : "  " + Localize("Settings.AfterRestart", "(after a restart)"));
                break;
            case SettingFormOption.WindowSize: SetValue(row, $"{options.WindowWidth} x {options.WindowHeight}"); break;
            case SettingFormOption.Shadows: SetValue(row, ShadowLabel(options.Shadows)); break;
            case SettingFormOption.SpeedUnit: SetValue(row, options.SpeedUnitLabel); break;
            case SettingFormOption.Binding:
                // The waiting slot is passed over, as its prompt would be replaced by the
                // binding's name. The row's other slots are still updated.
                var capturing = ReferenceEquals(m_CaptureRow, row);
                var focused = FocusedRow == row;
                for (var s = 0; s < SettingFormRow.SlotCount; s++)
                {
                    if (capturing && s == m_CaptureSlot) continue;
                    var text = s < InputBindings.KeySlotCount
                        ? InputBindings.KeyName(options.Bindings.GetKey(row.Action, s))
                        : InputBindings.PadName(options.Bindings.GetPad(row.Action));
                    row.SetSlot(s, text, capturing: false, focused: focused && s == m_FocusSlot);
                }
                break;
            case SettingFormOption.Language:
                // The current language is tested first, so picking it again shows Current and not
                // Selected.
                SetValue(row, row.Language == options.Language ? Localize("Settings.Current", "Current")
                    : row.Language == m_PendingLanguage ? Localize("Settings.Selected", "Selected") : "");
                break;
            case SettingFormOption.ApplyLanguage:
                if (row.Button != null) row.Button.Interactable = m_PendingLanguage != options.Language;
                break;
        }
    }

    /// <summary>
    /// Sets the switch without raising ValueChanged, which would call SetToggle and come back here.
    /// </summary>
    private void ShowToggle(SettingFormRow row, bool on, string note)
    {
        row.Toggle?.SetIsOnWithoutNotify(on);
        row.SetToggleKnob(on);
        SetValue(row, (on ? Localize("Settings.On", "On") : Localize("Settings.Off", "Off")) + note);
    }

    /// <summary>
    /// Sets the slider silently for the same reason: a notification would run OnSliderMoved again
    /// and store the value a second time.
    /// </summary>
    private static void ShowSlider(SettingFormRow row, float value, string text)
    {
        row.Slider?.SetValueWithoutNotify(value);
        SetValue(row, text);
    }

    /// <summary>
    /// Rows without a value label are allowed, and an unchanged text is not assigned again.
    /// </summary>
    private static void SetValue(SettingFormRow row, string text)
    {
        if (row.Value != null && row.Value.Text != text) row.Value.Text = text;
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut 56.99 down to 56.
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Everything but Off and Low is labelled High, so a new quality level needs its own case.
    /// </summary>
    private string ShadowLabel(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Off => Localize("Settings.ShadowsOff", "Off"),
        ShadowQuality.Low => Localize("Settings.ShadowsLow", "Low"),
        _ => Localize("Settings.ShadowsHigh", "High"),
    };

    /// <summary>
    /// Pause is the default case, so an action added without a case would be shown as Pause.
    /// </summary>
    private string ActionLabel(InputAction action) => action switch
    {
        InputAction.Throttle => Localize("Settings.Action.Throttle", "Accelerate"),
        InputAction.Brake => Localize("Settings.Action.Brake", "Brake / Reverse"),
        InputAction.HandBrake => Localize("Settings.Action.HandBrake", "Handbrake"),
        InputAction.SteerLeft => Localize("Settings.Action.SteerLeft", "Steer Left"),
        InputAction.SteerRight => Localize("Settings.Action.SteerRight", "Steer Right"),
        InputAction.Horn => Localize("Settings.Action.Horn", "Horn"),
        InputAction.Camera => Localize("Settings.Action.Camera", "Camera"),
        InputAction.IndicatorLeft => Localize("Settings.Action.IndicatorLeft", "Indicator Left"),
        InputAction.IndicatorRight => Localize("Settings.Action.IndicatorRight", "Indicator Right"),
        _ => Localize("Settings.Action.Pause", "Pause"),
    };

    /// <summary>
    /// A translated text with a bad placeholder, such as {1} where only one argument is given,
    /// throws FormatException. The built-in fallback is then used, so a dictionary mistake costs
    /// the translation and not the form.
    /// </summary>
    private string Format(string key, string fallback, string argument)
    {
        var format = Localize(key, fallback);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, argument);
        }
    }

    // The page's usual hint: the keys of the form, or on the Language page what applying does.
    private void ShowHint()
    {
        // Ends a running note, whose timer would otherwise cause a needless second refresh of the
        // line.
        m_NoteLeft = 0f;
        SetHint(m_Page == LanguagePage && m_PendingLanguage != Options.Language
                ? Localize("Settings.HintLanguage", "The game restarts to change the language")
                : Localize("Settings.Hint", "↑↓ Choose   ←→ Change   Enter Select   Tab Next page   Esc Close"), note: false);
    }

    /// <summary>
    /// Starts the timer for a note only. Other texts do not stop a timer already running, which is
    /// why OnUpdate checks for a capture before it restores the hint.
    /// </summary>
    private void SetHint(string text, bool note)
    {
        if (note) m_NoteLeft = NoteSeconds;
        if (m_Hint != null) m_Hint.Text = text;
    }

    /// <summary>
    /// Colours one tab by whether it is the current page, so ShowPage must set m_Page before
    /// calling it. The label is looked up with inactive objects included, and a tab without image
    /// or label is accepted.
    /// </summary>
    private void PaintTab(int index)
    {
        var tab = m_Tabs[index];
        if (tab == null) return;
        var selected = index == m_Page;
        var image = tab.GetComponent<UiImage>();
        if (image != null) image.Color = selected ? TabSelected : TabNormal;
        var label = tab.Owner.GetComponentInChildren<UiText>(includeInactive: true);
        if (label != null) label.Color = selected ? TabTextSelected : TabTextNormal;
    }
}
