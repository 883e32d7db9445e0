/*
 * Checks opening, finding and closing UI forms by table id, and the routines that move a canvas
 * group's alpha or a slider's value over time. Each test builds a FormRig from the Rows text and
 * the temporary probe assets, acts on it, then advances frames by Step, Run or RunUntil before it
 * asserts. Where no frame is run between the action and the assertion, the test requires the
 * effect to be immediate. The rig is disposed at the end of the test, before the assets folder it
 * reads from.
 */
using Cobble.UI;

namespace TesselGame.Tests.UI;

public sealed class UIExtensionTests : IDisposable
{
    // Row 1 stands for the dialog; 200 allows one instance, 201 several.
    private const string Rows =
        "\t1\tdialog stand-in\tProbeB\tDialog\tTrue\tFalse\n" +
        "\t200\tsingle\tProbeA\tDefault\tFalse\tTrue\n" +
        "\t201\tseveral\tProbeB\tDefault\tTrue\tFalse\n";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder, deleted in Dispose.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets().Probes("ProbeA", "ProbeB");

    private FormRig Rig(bool preload = true)
    {
        // Without the preload an opened form stays in its loading state for a while, which the
        // single-instance test needs to observe.
        var rig = new FormRig(new RigOptions { AssetsRoot = _assets.Root, UIFormRows = Rows });
        return preload ? rig.Preload(forms: ["ProbeA", "ProbeB"]) : rig;
    }

    [Fact]
    public void OpenUIForm_opens_the_rows_asset_in_its_group_with_the_form_asset_priority_and_the_user_data()
    {
        using var rig = Rig();
        var serialId = rig.Forms.OpenUIForm(200, "from test");
        rig.Step();

        var form = rig.Forms.GetForm(serialId!.Value)!;
        Assert.Equal("Assets/GameMain/UI/UIForms/ProbeA.tmpl", form.AssetName);
        // Group and pause flag come from row 200, whose last two columns are False (several
        // instances) and True (pause the covered form). The 50 is not in the row.
        Assert.Equal(("Default", 50, true), (form.Group.Name, form.Priority, form.PauseCoveredForm));
        Assert.Equal("from test", ((ProbeForm)form.Logic).LastUserData);

        var dialog = rig.Forms.OpenUIForm(UIFormId.DialogForm);
        rig.Step();
        Assert.Equal("Dialog", rig.Forms.GetForm(dialog!.Value)!.Group.Name);
    }

    [Fact]
    public void A_single_instance_form_is_refused_while_it_loads_and_while_it_is_open_and_others_open_again()
    {
        using var rig = Rig(preload: false);
        var first = rig.Forms.OpenUIForm(200);
        Assert.NotNull(first);
        Assert.True(rig.Forms.IsLoadingForm(first.Value));
        Assert.Null(rig.Forms.OpenUIForm(200));
        // The same id is tried in both states: above while the first instance is still loading,
        // below once it is open.
        rig.RunUntil(() => rig.Forms.HasForm(first.Value));
        Assert.Null(rig.Forms.OpenUIForm(200));

        var a = rig.Forms.OpenUIForm(201);
        var b = rig.Forms.OpenUIForm(201);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void An_id_without_a_row_opens_nothing_and_is_never_found()
    {
        using var rig = Rig();
        Assert.Null(rig.Forms.OpenUIForm(999));
        // The frame gives an open that was queued by mistake time to show up in the counts below.
        rig.Step();
        Assert.Equal(0, rig.Forms.FormCount);
        Assert.Empty(rig.Forms.GetAllLoadingFormSerialIds());
        Assert.False(rig.Forms.HasUIForm(999));
        Assert.Null(rig.Forms.GetUIForm(999));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Default", true)]
    [InlineData("Dialog", false)]
    [InlineData("NoSuchGroup", false)]
    public void Has_and_get_by_id_look_in_every_group_or_only_in_the_named_one(string? groupName, bool found)
    {
        // Row 200 opens in Default. Null and an empty name search every group and find it, while
        // another group or an unknown one gives false and null instead of an exception.
        using var rig = Rig();
        var form = rig.Open<ProbeForm>((UIFormId)200);

        Assert.Equal(found, rig.Forms.HasUIForm(200, groupName));
        Assert.Same(found ? form : null, rig.Forms.GetUIForm(200, groupName));
    }

    [Fact]
    public void CloseUIForm_closes_that_instance_at_once()
    {
        using var rig = Rig();
        var form = rig.Open<ProbeForm>((UIFormId)200);

        rig.Forms.CloseUIForm(form);

        // No frame runs after the close, so these checks fail if closing is put off to the next
        // update.
        Assert.False(form.Available);
        Assert.Equal(1, form.Closes);
        Assert.False(rig.Forms.HasUIForm(200));
    }

    [Fact]
    public void FadeToAlpha_moves_linearly_in_game_time_and_ends_exactly_on_the_target()
    {
        using var rig = Rig();
        var group = rig.Root.AddComponent<CanvasGroup>();
        rig.Base.GameSpeed = 0.5f;
        group.StartRoutine(group.FadeToAlpha(0.2f, 0.5f));

        // At half speed 0.5 s of running is 0.25 s of game time, half the fade: from 1 towards 0.2
        // that is 0.6, with 0.02 either way for frame steps.
        rig.Run(0.5f);
        Assert.InRange(group.Alpha, 0.58f, 0.62f);
        // The total of 1.01 s is 0.505 s of game time, just past the 0.5 s duration, so the last
        // step must land exactly on the target.
        rig.Run(0.51f);
        Assert.Equal(0.2f, group.Alpha);
    }

    [Fact]
    public void SmoothValue_moves_a_slider_the_same_way_and_a_zero_duration_sets_the_value_at_once()
    {
        using var rig = Rig();
        var slider = rig.Root.AddComponent<UiSlider>();
        slider.StartRoutine(slider.SmoothValue(0.8f, 0.4f));
        rig.Run(0.2f);
        Assert.InRange(slider.Value, 0.38f, 0.42f);
        rig.Run(0.21f);
        Assert.Equal(0.8f, slider.Value);

        // With no frame run before the assertion, the value has to be set while StartRoutine
        // itself is running.
        slider.StartRoutine(slider.SmoothValue(0.1f, 0f));
        Assert.Equal(0.1f, slider.Value);
    }

    public void Dispose() => _assets.Dispose();
}
