/*
 * Pins down when component hooks run as objects are created, disabled, deactivated and destroyed,
 * and which objects the engine's lookups return. The tests drive a TestEngine frame by frame and
 * compare the event list of a LifecycleProbe, or a plain frame count, with the expected order.
 * Frames of 0.02 s are used where the list must hold one p.step per frame.
 */
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var t = new TestEngine();
        var p = t.Engine.CreateObject("a").AddComponent<LifecycleProbe>();
        // Both hooks run inside AddComponent, before a frame is stepped.
        Assert.Equal(["p.created", "p.enabled"], p.Log.Events);

        // 0.02 s frame: exactly one physics step, then frame and late frame.
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["p.created", "p.enabled", "p.first", "p.step", "p.frame", "p.late"], p.Log.Events);

        p.Log.Events.Clear();
        p.Owner.Destroy();
        Assert.Empty(p.Log.Events);
        // The flag turns true at once, but the hooks wait: the next frame still runs step, frame
        // and late, and only then p.disabled and p.destroyed.
        Assert.True(p.Owner.IsDestroyed);
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["p.step", "p.frame", "p.late", "p.disabled", "p.destroyed"], p.Log.Events);
        Assert.Null(t.Engine.Find("a"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_first_frame_waits_until_enabled()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = t.Engine.CreateObject("child", parent.Transform);
        var p = child.AddComponent<LifecycleProbe>();
        t.Frames(3, 0.02f);
        // Under an inactive parent not even p.created runs; it comes with the activation below.
        Assert.Empty(p.Log.Events);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["p.created", "p.enabled", "p.first", "p.step", "p.frame", "p.late"], p.Log.Events);

        p.Log.Events.Clear();
        parent.SetActive(false);
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["p.disabled"], p.Log.Events);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_until_enabled()
    {
        using var t = new TestEngine();
        var p = t.Add<LifecycleProbe>();
        p.Enabled = false;
        t.Frames(2, 0.02f);
        // The first p.enabled comes from adding the component, before Enabled is cleared. p.first
        // is still owed and runs once, after the second p.enabled.
        Assert.Equal(["p.created", "p.enabled", "p.disabled"], p.Log.Events);
        p.Enabled = true;
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["p.created", "p.enabled", "p.disabled", "p.enabled", "p.first", "p.step", "p.frame", "p.late"], p.Log.Events);
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_frame()
    {
        using var t = new TestEngine();
        // Added before the counter, so that a throw ending the frame's component loop early would
        // leave the count below 3.
        t.Add<Thrower>("bad");
        var c = t.Add<Counter>("good");
        t.Frames(3);
        Assert.Equal(3, c.Frames);
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_and_destroyed_objects()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("bus");
        a.Tag = "Player";
        var hidden = t.Engine.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var child = t.Engine.CreateObject("door", a.Transform);

        Assert.Same(a, t.Engine.FindWithTag("Player"));
        Assert.Same(child, t.Engine.Find("door"));
        Assert.Null(t.Engine.Find("hidden"));
        var all = new List<SceneObject>();
        t.Engine.FindAllWithTag("Player", all);
        // The tag is on both objects, but the inactive one is left out of the list.
        Assert.Equal([a], all);

        a.Destroy();
        // No frame has run since Destroy, so a child of a destroyed object drops out of lookups
        // immediately.
        Assert.Null(t.Engine.Find("door"));
    }
}
