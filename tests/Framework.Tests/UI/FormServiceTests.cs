/*
 * Checks how the form service loads, stacks, pauses, closes and pools forms. Each test builds its
 * own FormRig, whose groups are Main at depth 2 and Top at depth 5, and opens recording forms
 * whose hooks write "label:Hook" into one shared list. TakeCalls empties that list, so a test
 * takes the setup calls away before the step it examines. The expected arrays therefore fix the
 * order of the hooks as well as their number. Open returns while a template may still be loading,
 * whereas OpenNow also runs the frame that a cached template needs.
 */
using Trellis.Tests.UI.Harness;
using Trellis.UI;

namespace Trellis.Tests.UI;

public sealed class FormServiceTests
{
    [Fact]
    public void A_form_loads_on_a_later_frame_and_every_open_gets_a_larger_serial_id()
    {
        using var rig = new FormRig();
        var first = rig.Open("A");

        Assert.True(rig.Forms.IsLoadingForm(first));
        Assert.True(rig.Forms.IsLoadingForm(FormRig.Asset));
        Assert.False(rig.Forms.HasForm(first));
        // Even with the template cached, no hook runs inside the call to Open; the form arrives
        // with the next frame.
        Assert.Empty(rig.Calls);

        rig.Host.Frames(1);
        Assert.False(rig.Forms.IsLoadingForm(first));
        var a = rig.Forms.GetForm(first)!;
        // Depth(2,1) is Main's own depth of 2 followed by the form's place in the group, counted
        // from 1 at the bottom.
        Assert.Equal(["A:Init", "A:Open", "A:Depth(2,1)"], rig.TakeCalls());
        Assert.True(a.Logic.Available && a.Logic.Visible);
        Assert.Same(rig.Forms.GetGroup("Main")!.Object, a.Root.Parent);

        // The service lets an asset open twice; refusing a second instance is the caller's choice.
        var second = rig.OpenNow("B").SerialId;
        Assert.True(second > first);
        Assert.Equal(2, rig.Forms.GetForms(FormRig.Asset).Length);
        Assert.NotSame(a.Logic, rig.Forms.GetForm(second)!.Logic);
    }

    [Fact]
    public void A_template_read_from_disk_opens_once_the_background_read_has_arrived()
    {
        using var rig = new FormRig(preload: false);
        var id = rig.Open("A");
        // Without the preload the template is read on the thread pool, so the test waits for the
        // load to end and does not count frames.
        rig.Host.FramesUntilLoaded(() => !rig.Forms.IsLoadingForm(id));
        Assert.True(rig.Forms.HasForm(id));
        Assert.Equal(["A:Init", "A:Open", "A:Depth(2,1)"], rig.TakeCalls());
    }

    [Fact]
    public void A_closed_instance_goes_to_the_pool_and_the_next_open_reuses_it_at_once()
    {
        using var rig = new FormRig();
        var first = rig.OpenNow("A");
        var logic = (RecordingFormLogic)first.Logic;
        // The id is copied now because the same Form object comes back below under a larger id.
        var firstId = first.SerialId;
        rig.TakeCalls();

        rig.Forms.CloseForm(firstId);
        Assert.Equal(["A:Close", "A:Recycle"], rig.TakeCalls());
        Assert.False(rig.Forms.HasForm(firstId));
        Assert.False(logic.Available);
        Assert.False(logic.Owner.ActiveInHierarchy);
        Assert.Equal(1, rig.Forms.PooledInstanceCount);

        var againId = rig.Open("A2");
        // A pooled instance needs no load, so the form is open before any frame has run.
        Assert.False(rig.Forms.IsLoadingForm(againId));
        Assert.True(againId > firstId);
        var again = rig.Forms.GetForm(againId)!;
        Assert.Same(logic, again.Logic);
        Assert.Same(first, again);
        Assert.Equal(1, logic.InitCount);
        // Init is missing because the instance was initialised under its first label. OnOpen
        // replaces the ticket, which is why the calls now read A2.
        Assert.Equal(["A2:Open", "A2:Depth(2,1)"], rig.TakeCalls());
        Assert.True(logic.Owner.ActiveInHierarchy);
        Assert.Equal(0, rig.Forms.PooledInstanceCount);
    }

    [Fact]
    public void A_pausing_form_covers_then_pauses_the_forms_beneath_and_resumes_then_reveals_them_on_close()
    {
        using var rig = new FormRig();
        var a = rig.OpenNow("A");
        var b = rig.OpenNow("B");
        // B lands on top of A, so A is covered. It keeps running, because B was opened without
        // pauseCovered.
        Assert.Equal(["A:Init", "A:Open", "A:Depth(2,1)", "B:Init", "B:Open", "B:Depth(2,2)", "A:Cover"], rig.TakeCalls());

        var c = rig.OpenNow("C", pauseCovered: true);
        // B was on top and gets Cover and then Pause. A had been covered since B opened, so it
        // gets Pause alone.
        Assert.Equal(["C:Init", "C:Open", "C:Depth(2,3)", "B:Cover", "B:Pause", "A:Pause"], rig.TakeCalls());
        Assert.True(a.IsPaused && b.IsPaused && !c.IsPaused);
        Assert.False(a.Logic.Visible);
        Assert.False(b.Root.ActiveInHierarchy);

        var (aUpdates, cUpdates) = (((RecordingFormLogic)a.Logic).UpdateCount, ((RecordingFormLogic)c.Logic).UpdateCount);
        rig.Host.Frames(3);
        // Three frames add nothing to the paused form's update count and exactly three to the top
        // form's.
        Assert.Equal(aUpdates, ((RecordingFormLogic)a.Logic).UpdateCount);
        Assert.Equal(cUpdates + 3, ((RecordingFormLogic)c.Logic).UpdateCount);

        rig.Forms.CloseForm(c);
        // The way back mirrors the way in: B is on top again and gets Resume, then Reveal, while A
        // resumes but stays covered by B.
        Assert.Equal(["C:Close", "C:Recycle", "B:Resume", "B:Reveal", "A:Resume"], rig.TakeCalls());
        Assert.True(a.Logic.Visible && b.Logic.Visible);
        Assert.Same(b, rig.Forms.GetGroup("Main")!.CurrentForm);
    }

    [Fact]
    public void Closing_a_lower_form_moves_the_ones_above_down_and_a_group_depth_change_reaches_every_form()
    {
        using var rig = new FormRig();
        var a = rig.OpenNow("A");
        var b = rig.OpenNow("B");
        var c = rig.OpenNow("C");
        rig.TakeCalls();

        rig.Forms.CloseForm(a);
        // The remaining forms are told from the top down: C moves from place 3 to 2, then B from 2
        // to 1. Neither is covered or revealed, since C stays on top.
        Assert.Equal(["A:Close", "A:Recycle", "C:Depth(2,2)", "B:Depth(2,1)"], rig.TakeCalls());
        Assert.Equal((1, 2), (b.DepthInGroup, c.DepthInGroup));

        rig.Forms.GetGroup("Main")!.Depth = 7;
        // Changing the group's depth alters the first number and leaves the places within the
        // group as they were.
        Assert.Equal(["C:Depth(7,2)", "B:Depth(7,1)"], rig.TakeCalls());
        // The bottom form is the first child of the group object, so it draws first.
        Assert.Equal([b.Root, c.Root], rig.Forms.GetGroup("Main")!.Object.Transform.Children.Select(t => t.Owner));
    }

    [Fact]
    public void Groups_keep_their_own_stacks_and_a_form_never_goes_above_one_of_higher_priority()
    {
        using var rig = new FormRig();
        var urgent = rig.OpenNow("Urgent", priority: 10);
        var later = rig.OpenNow("Later", priority: 0);
        var elsewhere = rig.OpenNow("Elsewhere", group: "Top");

        var main = rig.Forms.GetGroup("Main")!;
        // The form opened second has the lower priority, so it is placed beneath and starts out
        // covered.
        Assert.Same(urgent, main.CurrentForm);
        Assert.True(later.IsCovered);
        // Cover is decided within one group, so the forms in Main have no effect on the one in
        // Top.
        Assert.False(elsewhere.IsCovered);
        Assert.Equal(1, rig.Forms.GetGroup("Top")!.FormCount);
        Assert.True(main.HasForm(later.SerialId));
        Assert.False(main.HasForm(elsewhere.SerialId));
        Assert.True(rig.Forms.HasForm(elsewhere.SerialId));
    }

    [Fact]
    public void Refocus_brings_a_form_back_to_the_top_of_its_group()
    {
        using var rig = new FormRig();
        var a = rig.OpenNow("A");
        var b = rig.OpenNow("B");
        rig.TakeCalls();

        rig.Forms.RefocusForm(a, "again");
        // The Refocus hook runs before the restacking. A then moves from place 1 to 2 and is
        // revealed, and B moves from 2 to 1 and is covered.
        Assert.Equal(["A:Refocus", "A:Depth(2,2)", "A:Reveal", "B:Depth(2,1)", "B:Cover"], rig.TakeCalls());
        Assert.Same(a, rig.Forms.GetGroup("Main")!.CurrentForm);
        Assert.True(b.IsCovered);
    }

    [Fact]
    public void Closing_while_loading_cancels_the_open_and_a_close_hook_may_close_its_own_form_again()
    {
        using var rig = new FormRig();
        var cancelled = rig.Open("Cancelled");
        // The frames that follow would have delivered the template; the empty call list shows that
        // the cancelled open never reached Init.
        rig.Forms.CloseForm(cancelled);
        rig.Host.Frames(2);
        Assert.False(rig.Forms.HasForm(cancelled));
        Assert.False(rig.Forms.IsLoadingForm(cancelled));
        Assert.Empty(rig.TakeCalls());

        var form = rig.OpenNow("A");
        ((RecordingFormLogic)form.Logic).CloseAgainOnClose = true;
        rig.TakeCalls();
        rig.Forms.CloseForm(form);
        // The close made from inside the hook must do nothing more: a second pass would write
        // Close and Recycle twice and could pool the instance twice.
        Assert.Equal(["A:Close", "A:Recycle"], rig.TakeCalls());
        Assert.Equal(0, rig.Forms.FormCount);

        // B takes the pooled instance at once; C has to load, and is cancelled with every other loading form.
        var b = rig.Open("B");
        var c = rig.Open("C");
        Assert.True(rig.Forms.HasForm(b));
        rig.Forms.CloseAllLoadingForms();
        rig.Host.Frames(2);
        Assert.False(rig.Forms.HasForm(c));
        // B was already open and is left alone, and the cancelled C never arrives to cover it.
        Assert.Equal(["B:Open", "B:Depth(2,1)"], rig.TakeCalls());
    }

    [Fact]
    public void Close_all_and_shutdown_close_every_open_form()
    {
        using var rig = new FormRig();
        rig.OpenNow("A");
        rig.OpenNow("B", group: "Top");
        rig.TakeCalls();

        rig.Forms.CloseAllLoadedForms();
        Assert.Equal(0, rig.Forms.FormCount);
        Assert.Equal(2, rig.Forms.PooledInstanceCount);

        rig.OpenNow("C");
        rig.TakeCalls();
        rig.Forms.OnFrameworkShutdown();
        // Shutdown passes the shutdown flag to OnClose and skips Recycle, because the instance is
        // not kept; the pool is emptied as well.
        Assert.Equal(["C:Close(shutdown)"], rig.TakeCalls());
        Assert.Equal(0, rig.Forms.PooledInstanceCount);
    }

    [Fact]
    public void Pooled_instances_expire_after_their_time_unused()
    {
        using var rig = new FormRig(f => f.InstanceExpireSeconds = 2f);
        var form = rig.OpenNow("A");
        rig.Forms.CloseForm(form);
        rig.Host.Frames(60);
        // The two checks lie on either side of the 2 s limit: still pooled after 60 frames, gone
        // after 180. A change to the frame length or the limit must keep them there.
        Assert.Equal(1, rig.Forms.PooledInstanceCount);
        rig.Host.Frames(120);
        Assert.Equal(0, rig.Forms.PooledInstanceCount);
        Assert.True(form.Root.IsGone);
    }

    [Fact]
    public void The_scene_named_group_helper_is_made_per_group_and_told_each_depth()
    {
        // The type name is set while the service is still inactive, so it is in place when the
        // groups are created.
        using var rig = new FormRig(f => f.GroupHelperTypeName = typeof(DepthRecordingGroupHelper).FullName!);
        var main = rig.Forms.GetGroup("Main")!;
        var helper = Assert.IsType<DepthRecordingGroupHelper>(main.Helper);
        Assert.Same(main.Object, helper.Owner);
        main.Depth = 4;
        // The 2 comes from creating the group and the 4 from the assignment above. Top's helper is
        // a separate instance and still holds its single 5.
        Assert.Equal([2, 4], helper.Depths);
        Assert.Equal([5], ((DepthRecordingGroupHelper)rig.Forms.GetGroup("Top")!.Helper).Depths);
    }

    [Fact]
    public void An_unknown_group_helper_type_falls_back_to_the_default_helper()
    {
        using var rig = new FormRig(f => f.GroupHelperTypeName = "Nowhere.NoSuchHelper");
        Assert.IsType<DefaultFormGroupHelper>(rig.Forms.GetGroup("Main")!.Helper);
        // The default helper has been given Main's depth too, so the fallback leaves the group
        // fully set up.
        Assert.Equal(2, ((DefaultFormGroupHelper)rig.Forms.GetGroup("Main")!.Helper).Depth);
    }
}
