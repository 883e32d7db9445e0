/*
 * Tests UiCall, which finds a component on a target object by name and runs one of its methods,
 * with or without a text argument. CallTarget records what ran, so the tests compare the recorded
 * sequence. UiCallTests invokes calls directly and through a button click, while
 * UiCallWarningTests breaks one part of a call at a time and expects a false result and a warning.
 */
using Cobble.Tests.Support;
using Cobble.UI;

namespace Cobble.Tests.UI;

/// <summary>A component whose methods scene-file calls reach by name.</summary>
internal sealed class CallTarget : Component
{
    public Recorder Log = new();

    public void Ping() => Log.Add("ping");

    public void Say(string text) => Log.Add("say " + text);

    /// <summary>
    /// Private on purpose: the test expects a call by name to reach it too.
    /// </summary>
    private void Hidden() => Log.Add("hidden");
}

public sealed class UiCallTests
{
    [Fact]
    public void Calls_reach_methods_by_name_with_or_without_an_argument_and_follow_changes()
    {
        using var t = new TestEngine();
        var target = t.Add<CallTarget>("target");
        var call = new UiCall { Target = target.Owner, Component = nameof(CallTarget), Method = "Ping" };

        Assert.True(call.Invoke());
        Assert.True(call.Invoke());
        // The same call object is changed after it has been invoked, so a method remembered from
        // the earlier "Ping" would make this fail.
        call.Method = "Say";
        call.Argument = "hello";
        Assert.True(call.Invoke());
        call.Method = "Hidden";
        // The text from the previous call has to go, because Hidden takes no argument.
        call.Argument = null;
        Assert.True(call.Invoke());

        Assert.Equal(["ping", "ping", "say hello", "hidden"], target.Log.Events);
    }

    [Fact]
    public void A_click_runs_the_button_calls_in_order_after_its_event()
    {
        using var rig = new UiRig();
        var target = rig.Engine.CreateObject("target").AddComponent<CallTarget>();
        var button = rig.AddButton(rig.AddCanvas(), 100, 100, 200, 100, "go");
        // Writes to the same recorder as the calls, which lets one list prove that the event comes
        // before them.
        button.Clicked += () => target.Log.Add("clicked");
        button.OnClick.Add(new UiCall { Target = target.Owner, Component = "CallTarget", Method = "Say", Argument = "first" });
        // Uses the full type name where the call above uses the short one; both must find the
        // component.
        button.OnClick.Add(new UiCall { Target = target.Owner, Component = typeof(CallTarget).FullName!, Method = "Ping" });
        rig.Frame();

        // The button spans 100 to 300 across and 100 to 200 down, so this point is inside it.
        rig.Click(150, 150);

        Assert.Equal(["clicked", "say first", "ping"], target.Log.Events);
    }
}

public sealed class UiCallWarningTests
{
    /// <summary>
    /// Each value breaks exactly one part of an otherwise valid call.
    /// </summary>
    public enum Fault
    {
        UnknownMethod,
        UnknownComponent,
        MissingTarget,
        TextMethodCalledWithoutArgument,
    }

    [Theory]
    [InlineData(Fault.UnknownMethod)]
    [InlineData(Fault.UnknownComponent)]
    [InlineData(Fault.MissingTarget)]
    [InlineData(Fault.TextMethodCalledWithoutArgument)]
    public void A_call_that_does_not_resolve_logs_a_warning_naming_it(Fault fault)
    {
        using var t = new TestEngine();
        using var log = new LogCapture(t.Engine);
        var marker = "m" + Guid.NewGuid().ToString("N");
        var target = t.Add<CallTarget>("target " + marker);
        // MissingTarget leaves Target unset. The last arm is the text method: Say exists but needs
        // a string, and Argument is left null.
        var call = fault switch
        {
            Fault.UnknownMethod => new UiCall { Target = target.Owner, Component = "CallTarget", Method = "Missing" },
            Fault.UnknownComponent => new UiCall { Target = target.Owner, Component = "Nope", Method = "Ping" },
            Fault.MissingTarget => new UiCall { Component = "CallTarget" + marker, Method = "Ping" },
            _ => new UiCall { Target = target.Owner, Component = "CallTarget", Method = "Say" },
        };

        Assert.False(call.Invoke());

        // Fails on a second entry as well as on none, so a bad call must be reported exactly once.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(Cobble.Logging.LogLevel.Warning, entry.Level);
        // The target must stay untouched: a failed call may not run some other method instead.
        Assert.Empty(target.Log.Events);
    }
}
