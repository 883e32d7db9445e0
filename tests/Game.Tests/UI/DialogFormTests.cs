/*
 * Opens DialogForm on a FormRig and checks the layout, texts and actions of an opening, the
 * pausing of game time, and what remains when a form instance is reused. Every test gets its rig
 * from the Rig helper, which preloads the form. Most tests open the dialog with DialogParams and
 * call its button handlers directly, while one presses a button through the pointer. The last two
 * go through OpenDialog, where the current procedure decides between a native dialog and the form.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame.Tests.UI;

public sealed class DialogFormTests
{
    /// <summary>
    /// Without procedure types the rig runs no particular procedure, which is enough for tests that
    /// open the form directly.
    /// </summary>
    private static FormRig Rig(Type[]? procedures = null) =>
        new FormRig(new RigOptions { ProcedureTypes = procedures ?? [] }).Preload(forms: ["DialogForm"]);

    /// <summary>
    /// Modes 0 and 4 lie outside the three layouts: no layout shows, but the dialog still reports
    /// the number it was given. Mode 2 gives false, true, false.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Only_the_layout_of_the_mode_shows(int mode)
    {
        using var rig = Rig();
        var dialog = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams { Mode = mode, Title = "T", Message = "M" });

        Assert.Equal(3, dialog.ModeObjects.Count);
        Assert.Equal([mode == 1, mode == 2, mode == 3], dialog.ModeObjects.Select(o => o.ActiveSelf));
        Assert.Equal((mode, "T", "M"), (dialog.DialogMode, dialog.Title, dialog.Message));
    }

    [Fact]
    public void Empty_button_texts_show_the_localized_defaults_on_every_label_of_their_kind()
    {
        using var rig = Rig();
        // Confirm and cancel texts are left out, so their labels fall back to the rig's localized
        // texts; only the other button has a text of its own.
        var dialog = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams { Mode = 3, OtherText = "Later" });

        Assert.Equal(["Sure", "Sure", "Sure"], dialog.ConfirmTexts.Select(t => t.Text));
        Assert.Equal(["Nope", "Nope"], dialog.CancelTexts.Select(t => t.Text));
        Assert.Equal(["Later"], dialog.OtherTexts.Select(t => t.Text));
    }

    [Fact]
    public void Pressing_confirm_runs_its_action_with_the_user_data_first_then_closes_without_fade()
    {
        using var rig = Rig();
        // Declared ahead of the open call because the action reads it. The action runs only on the
        // press, when the variable has been assigned.
        DialogForm? dialog = null;
        var seen = new List<(object?, bool)>();
        dialog = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams
        {
            Mode = 1,
            UserData = "ticket",
            OnClickConfirm = data => seen.Add((data, dialog!.Available)),
        });
        rig.Run(0.3f);

        // Through the pointer, as a player presses it: the button's own feedback calls the dialog.
        var confirm = dialog.Owner.FindChild("Panel/Mode1/Confirm")!.GetComponent<UiRect>()!.ScreenRect;
        rig.Input.MousePosition = new Vector2(confirm.X + confirm.Width / 2, confirm.Y + confirm.Height / 2);
        // A frame with the pointer over the button comes before the press, so the button is
        // already hovered when it is pressed.
        rig.Step();
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Step();

        // The action saw the dialog still available, and one step later it is not. So the action
        // comes before the close, and the close does not wait for a fade.
        Assert.Equal([("ticket", true)], seen);
        Assert.False(dialog.Available);
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("cancel")]
    [InlineData("other")]
    public void A_pausing_dialog_stops_game_time_still_fades_in_and_any_button_resumes(string button)
    {
        using var rig = Rig();
        var dialog = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams { Mode = 3, PauseGame = true });
        Assert.True(rig.Base.IsGamePaused);
        // Game time stands still here, so the alpha can reach 1 only if the fade runs on unscaled
        // time.
        rig.Run(0.25f);
        Assert.Equal(1f, dialog.CanvasGroup!.Alpha);

        switch (button)
        {
            // No click actions were given, so each handler must also close and resume without one.
            case "confirm": dialog.OnConfirmButtonClick(); break;
            case "cancel": dialog.OnCancelButtonClick(); break;
            default: dialog.OnOtherButtonClick(); break;
        }

        Assert.False(dialog.Available);
        Assert.False(rig.Base.IsGamePaused);
    }

    [Fact]
    public void A_reused_dialog_carries_nothing_of_the_earlier_open()
    {
        using var rig = Rig();
        var calls = new List<string>();
        var first = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams
        {
            Mode = 3,
            Title = "First",
            Message = "First message",
            PauseGame = true,
            UserData = "first",
            ConfirmText = "Go",
            CancelText = "Stop",
            OtherText = "Wait",
            OnClickConfirm = _ => calls.Add("first confirm"),
            OnClickOther = _ => calls.Add("first other"),
        });
        first.OnCancelButtonClick();
        // Closing already resets the fields, mode back to 1 and texts to empty, before anything
        // opens the form again.
        Assert.Equal((1, "", "", null, false), (first.DialogMode, first.Title, first.Message, first.UserData, first.PauseGame));

        var second = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams { Mode = 2 });
        // The rest of the test means something only if the same instance came back.
        Assert.Same(first, second);
        Assert.Equal(["Sure", "Sure", "Sure"], second.ConfirmTexts.Select(t => t.Text));
        // The default text shows that "Wait" from the first opening is gone.
        Assert.Equal(["Maybe"], second.OtherTexts.Select(t => t.Text));
        // This press and the confirm below use the two buttons that had actions in the first
        // opening, so a leftover action would add to calls.
        second.OnOtherButtonClick();
        var third = rig.Open<DialogForm>(UIFormId.DialogForm, new DialogParams { Mode = 1 });
        third.OnConfirmButtonClick();

        Assert.Empty(calls);
        Assert.False(rig.Base.IsGamePaused);
    }

    [Fact]
    public void Opened_without_user_data_it_fades_in_and_shows_what_its_labels_hold()
    {
        using var rig = Rig();
        var dialog = rig.Open<DialogForm>(UIFormId.DialogForm);
        rig.Run(0.25f);

        Assert.Equal(1f, dialog.CanvasGroup!.Alpha);
        // With no parameters the dialog falls back to mode 1 and does not pause the game.
        Assert.Equal(1, dialog.DialogMode);
        Assert.Equal([true, false, false], dialog.ModeObjects.Select(o => o.ActiveSelf));
        Assert.False(rig.Base.IsGamePaused);
    }

    [Fact]
    public void While_a_procedure_asks_for_native_dialogs_confirm_runs_at_once_and_no_form_opens()
    {
        // The first type listed is the procedure the rig starts in; the next test swaps the two.
        using var rig = Rig([typeof(NativeDialogProcedure), typeof(FormDialogProcedure)]);
        rig.Step();
        Assert.IsType<NativeDialogProcedure>(rig.Procedures!.CurrentProcedure);
        var confirmed = new List<object?>();

        rig.Forms.OpenDialog(new DialogParams { Mode = 2, UserData = "native", OnClickConfirm = confirmed.Add, OnClickCancel = _ => confirmed.Add("cancel") });
        // A dialog without a confirm action must pass through the native path without failing.
        rig.Forms.OpenDialog(new DialogParams { Mode = 1 });
        rig.Step();

        // Confirm received its user data and cancel did not run, or "cancel" would be in the list
        // as well.
        Assert.Equal(["native"], confirmed);
        Assert.Equal(0, rig.Forms.FormCount);
        // Forms still loading are checked too, since an opening under way would not yet show in
        // the form count.
        Assert.Empty(rig.Forms.GetAllLoadingFormSerialIds());
    }

    [Fact]
    public void While_a_procedure_asks_for_the_dialog_form_the_form_opens_and_nothing_runs_yet()
    {
        using var rig = Rig([typeof(FormDialogProcedure), typeof(NativeDialogProcedure)]);
        rig.Step();
        var confirmed = new List<object?>();

        rig.Forms.OpenDialog(new DialogParams { Mode = 1, UserData = "form", OnClickConfirm = confirmed.Add });
        rig.Step();

        var dialog = Assert.IsType<DialogForm>(rig.Forms.GetUIForm(UIFormId.DialogForm));
        // With the form the action waits for the button, unlike the native path, which runs it
        // during the call.
        Assert.Empty(confirmed);
        dialog.OnConfirmButtonClick();
        Assert.Equal(["form"], confirmed);
    }
}
