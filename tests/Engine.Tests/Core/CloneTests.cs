/*
 * Clones scene objects and checks which parts of a component are copied, redirected or reset.
 * References into the cloned tree must lead to the copy's own parts, references out of it stay as
 * they are, and lists are new objects. Fields marked as runtime state go back to their declared
 * values instead of taking the template's. Each test changes the template first and clones
 * afterwards, so a wrongly shared or copied value shows up.
 */
using System.Numerics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class CloneTests
{
    /// <summary>
    /// Has one field for each kind of reference: to the owner, to a child, to an object outside the
    /// tree and to a child inside a list.
    /// </summary>
    private sealed class Linked : Component
    {
        public SceneObject? Target;
        public Transform? Wheel;
        public SceneObject? Outside;
        public List<Transform> Wheels = [];
        public float Speed = 3f;
        [RuntimeState] public object? Handle;
    }

    // Runtime state whose declared starting values are not zero: a "nothing shown yet" marker and a cache.
    private sealed class Shown : Component
    {
        [RuntimeState] public int LastShown = -2;
        [RuntimeState] public float Scale = 1.5f;
        [RuntimeState] public readonly List<string> Cache = ["seed"];
        [RuntimeState] public string? Label;
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_and_shares_nothing_mutable()
    {
        using var t = new TestEngine();
        var outside = t.Engine.CreateObject("world");
        var bus = t.Engine.CreateObject("bus");
        bus.Tag = "Player";
        var wheel = t.Engine.CreateObject("wheel", bus.Transform);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var link = bus.AddComponent<Linked>();
        link.Target = bus;
        link.Wheel = wheel.Transform;
        link.Outside = outside;
        link.Wheels.Add(wheel.Transform);
        link.Speed = 7f;
        link.Handle = new object();

        var copy = bus.Clone(new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Linked>()!;
        Assert.NotSame(link, c);
        Assert.Same(copy, c.Target);
        Assert.Same(copy.FindChild("wheel")!.Transform, c.Wheel);
        Assert.Same(outside, c.Outside);
        Assert.NotSame(link.Wheels, c.Wheels);
        Assert.Same(c.Wheel, c.Wheels[0]);
        Assert.Equal(7f, c.Speed);
        Assert.Null(c.Handle);
        Assert.Equal("Player", copy.Tag);
        // The clone is placed at (10, 0, 0) without rotation and the wheel sits at local (1, 0,
        // 2), which gives (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), c.Wheel!.Position);
    }

    [Fact]
    public void Cloning_an_inactive_template_gives_an_inactive_copy_that_starts_when_shown()
    {
        using var t = new TestEngine();
        var template = t.Engine.CreateObject("passenger");
        template.AddComponent<LifecycleProbe>();
        template.SetActive(false);
        var copy = template.Clone();
        var probe = copy.GetComponent<LifecycleProbe>()!;
        // The log is attached while the copy is still inactive, so it is there before the first
        // lifecycle event; anything raised during the inactive frame would appear ahead of the
        // expected list.
        probe.Log = new Recorder();
        t.Frames(1, 0.02f);
        Assert.False(copy.ActiveInHierarchy);
        copy.SetActive(true);
        t.Frames(1, 0.02f);
        Assert.Equal(["p.created", "p.enabled", "p.first", "p.step", "p.frame", "p.late"], probe.Log.Events);
    }

    [Fact]
    public void A_clone_starts_its_runtime_state_at_the_declared_values_not_at_zero()
    {
        using var t = new TestEngine();
        var template = t.Engine.CreateObject("hud");
        var shown = template.AddComponent<Shown>();
        shown.LastShown = 4;
        shown.Scale = 9f;
        // The field is readonly but its list is not, so the template's cache can differ from the
        // declared one.
        shown.Cache.Add("used");
        shown.Label = "Drop-off stop";

        var c = template.Clone().GetComponent<Shown>()!;
        Assert.Equal(-2, c.LastShown);
        Assert.Equal(1.5f, c.Scale);
        Assert.Equal(["seed"], c.Cache);
        Assert.NotSame(shown.Cache, c.Cache);
        Assert.Null(c.Label);
        // Resetting the clone must leave the template's own cache untouched.
        Assert.Equal(["seed", "used"], shown.Cache);
    }
}
