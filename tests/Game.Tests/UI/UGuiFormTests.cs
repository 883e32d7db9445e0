/*
 * Checks the base behaviour of forms through ProbeForm: fading, closing, covering and sorting
 * order. Each test opens probes from a temporary asset folder and steps the rig's manual clock, so
 * alpha can be compared with elapsed time. The fade time is 0.2 s of game time, and the run
 * lengths are chosen to fall just before or after its end.
 */
using Trellis.Motion;
using Trellis.UI;

namespace TesselGame.Tests.UI;

public sealed class UGuiFormTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own folder. The rig is disposed
    /// when the test method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets().Probes("ProbeA", "ProbeB");

    private FormRig Rig(List<FormGroupSettings>? groups = null) =>
        new FormRig(new RigOptions { AssetsRoot = _assets.Root, Groups = groups }).Preload(forms: ["ProbeA", "ProbeB"]);

    [Fact]
    public void Opening_fades_in_from_transparent_over_the_fade_time_of_game_time()
    {
        using var rig = Rig();
        rig.Base.GameSpeed = 0.5f;
        var form = rig.OpenAsset<ProbeForm>("ProbeA");
        var group = form.CanvasGroup!;
        Assert.True(group.Alpha < 0.05f, $"alpha {group.Alpha} at the open");

        // 0.2 s of real time is 0.1 s of game time at half speed: halfway.
        rig.Run(0.2f);
        Assert.InRange(group.Alpha, 0.4f, 0.65f);
        rig.Run(0.21f);
        Assert.Equal(1f, group.Alpha);

        form.Close();
        // No frame runs between Close and the pause, so alpha must still be exactly 1 after the
        // 100 frames.
        rig.Base.GameSpeed = 0f;
        rig.Run(1f);
        Assert.True(form.Available, "a fade-out in game time stands still while the game is paused");
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Closing_twice_restarts_the_fade_out_from_where_it_is_and_closes_once()
    {
        using var rig = Rig();
        var form = rig.OpenAsset<ProbeForm>("ProbeA");
        rig.Run(0.3f);

        form.Close();
        rig.Run(0.1f);
        var halfway = form.CanvasGroup!.Alpha;
        Assert.InRange(halfway, 0.35f, 0.65f);
        form.Close();
        // This is 0.25 s after the first Close, so a fade-out that had not restarted would already
        // have closed the form. The next 0.07 s brings the second one to 0.22 s, past its end.
        rig.Run(0.15f);
        Assert.True(form.Available, "the second fade-out takes the whole fade time again");
        Assert.True(form.CanvasGroup.Alpha < halfway);
        rig.Run(0.07f);
        Assert.False(form.Available);
        rig.Run(0.5f);
        Assert.Equal(1, form.Closes);
    }

    [Fact]
    public void Closing_without_fade_during_the_fade_in_closes_at_once_and_leaves_nothing_running()
    {
        using var rig = Rig();
        var form = rig.OpenAsset<ProbeForm>("ProbeA");
        rig.Step();
        Assert.True(form.IsFading);

        form.Close(true);

        Assert.False(form.Available);
        Assert.False(form.IsFading);
        Assert.Equal(0, MotionRunner.For(rig.Engine).ActiveCount);
        var alpha = form.CanvasGroup!.Alpha;
        // Longer than a whole fade, so a motion left running would show as a changed alpha.
        rig.Run(0.3f);
        Assert.Equal(alpha, form.CanvasGroup.Alpha);
        Assert.Equal(1, form.Closes);
    }

    [Fact]
    public void A_form_uncovered_by_a_pausing_form_fades_in_again()
    {
        using var rig = Rig();
        var below = rig.OpenAsset<ProbeForm>("ProbeA");
        rig.Run(0.3f);
        // OpenAsset does not pause covered forms, so this form is opened through the service
        // directly.
        var id = rig.Forms.OpenForm(AssetUtility.GetUIFormAsset("ProbeB"), "Default", 50, pauseCoveredForm: true);
        rig.Step();
        Assert.False(below.Visible);

        ((UGuiForm)rig.Forms.GetForm(id)!.Logic).Close(true);

        // No frame has run since the Close, so the form below is uncovered within that call and
        // its fade starts at 0.
        Assert.True(below.Visible);
        Assert.Equal(0f, below.CanvasGroup!.Alpha);
        rig.Run(0.21f);
        Assert.Equal(1f, below.CanvasGroup.Alpha);
    }

    [Fact]
    public void Sorting_orders_come_from_group_depth_place_and_asset_order_and_nested_canvases_keep_their_offset()
    {
        using var rig = Rig([new FormGroupSettings { Name = "Low", Depth = 0 }, new FormGroupSettings { Name = "High", Depth = 2 }]);
        var forms = new ProbeForm[3];
        for (var i = 0; i < 3; i++) forms[i] = rig.OpenAsset<ProbeForm>("ProbeA", "High");
        var group = rig.Forms.GetGroup("High")!;
        var helper = Assert.IsType<UGuiGroupHelper>(group.Helper);

        Assert.Equal(5, forms[2].OriginalDepth);
        Assert.Equal(20000, helper.CachedCanvas!.SortingOrder);
        // Order is group depth * 10000 + place * 100 + asset order, with places counted from 1: 2
        // * 10000 + 100 + 5 = 20105. The nested canvas has 7 in the template, 2 above its form,
        // hence 20307 for the third.
        Assert.Equal((20105, 20205, 20305), (forms[0].Depth, forms[1].Depth, forms[2].Depth));
        Assert.Equal(20307, Nested(forms[2]));

        forms[0].Close(true);
        Assert.Equal((20105, 20205), (forms[1].Depth, forms[2].Depth));
        Assert.Equal(20207, Nested(forms[2]));

        group.Depth = 1;
        Assert.Equal(10000, helper.CachedCanvas.SortingOrder);
        Assert.Equal((10105, 10205), (forms[1].Depth, forms[2].Depth));
        Assert.Equal(10207, Nested(forms[2]));
    }

    private static int Nested(UGuiForm form) => form.Owner.FindChild("Nested")!.GetComponent<Cobble.UI.Canvas>()!.SortingOrder;

    public void Dispose() => _assets.Dispose();
}
