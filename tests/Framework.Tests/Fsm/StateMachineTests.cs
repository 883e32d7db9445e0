/*
 * Runs StateMachine<Door> directly, and through FsmService, and checks the order of hooks, the
 * state time, the logging and the refusals. The nested states write each recorded hook into the
 * Calls list of their shared owner, a Door, and the tests compare that whole list, so a missing,
 * extra or misplaced hook fails. The Door's two flags switch on special behaviour inside the enter
 * hooks. Where the start itself is of no interest, a test clears Calls after Start. Machines whose
 * log output is checked get names of their own, because the log is searched by machine name.
 */
using Cobble.Logging;
using Trellis.Fsm;
using Trellis.Tests.Support;

namespace Trellis.Tests.Fsm;

public sealed class StateMachineTests
{
    /// <summary>The owner of the test machines: it records every hook in order.</summary>
    private sealed class Door
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Makes Closed ask for Opening from inside its own enter hook.
        /// </summary>
        public bool BounceFromClosedOnEnter;
        /// <summary>
        /// Read by Opening alone, so Closed can still be entered with it set.
        /// </summary>
        public bool ThrowOnEnter;
    }

    /// <summary>
    /// Moves on to Opening by itself once it has been current for 0.3 seconds of game time.
    /// </summary>
    private sealed class Closed : MachineState<Door>
    {
        protected override void OnInitialize(StateMachine<Door> m) => m.Owner.Calls.Add("closed.init");

        protected override void OnEnter(StateMachine<Door> m)
        {
            m.Owner.Calls.Add("closed.enter");
            if (m.Owner.BounceFromClosedOnEnter)
            {
                ChangeState<Opening>(m);
                // Recorded after the request for Opening, so its place in the list shows whether
                // the change waited for this hook to return.
                m.Owner.Calls.Add("closed.enter done");
            }
        }

        protected override void OnTick(StateMachine<Door> m, float elapsed, float realElapsed)
        {
            m.Owner.Calls.Add($"closed.tick {elapsed:0.00}/{realElapsed:0.00}");
            // The machine adds the elapsed time before it calls this hook: with ticks of 0.1 the
            // hook sees 0.1, 0.2 and 0.3, and so asks for the change in the third tick.
            if (m.CurrentStateTime >= 0.3f) ChangeState<Opening>(m);
        }

        protected override void OnLeave(StateMachine<Door> m, bool isShutdown) => m.Owner.Calls.Add($"closed.leave{(isShutdown ? " (shutdown)" : "")}");

        protected override void OnRelease(StateMachine<Door> m) => m.Owner.Calls.Add("closed.release");
    }

    private sealed class Opening : MachineState<Door>
    {
        protected override void OnEnter(StateMachine<Door> m)
        {
            m.Owner.Calls.Add("opening.enter");
            if (m.Owner.ThrowOnEnter) throw new InvalidOperationException("jammed");
        }

        protected override void OnTick(StateMachine<Door> m, float elapsed, float realElapsed) => m.Owner.Calls.Add("opening.tick");

        protected override void OnLeave(StateMachine<Door> m, bool isShutdown) => m.Owner.Calls.Add($"opening.leave{(isShutdown ? " (shutdown)" : "")}");

        protected override void OnRelease(StateMachine<Door> m) => m.Owner.Calls.Add("opening.release");
    }

    // Two states that send the machine to each other from their enter hooks forever.
    private sealed class PingState : MachineState<Door>
    {
        protected override void OnEnter(StateMachine<Door> m) => ChangeState<PongState>(m);
    }

    private sealed class PongState : MachineState<Door>
    {
        protected override void OnEnter(StateMachine<Door> m) => ChangeState<PingState>(m);
    }

    /// <summary>
    /// Closed comes before Opening here, and the shutdown test relies on that order for its list of
    /// releases.
    /// </summary>
    private static StateMachine<Door> Machine(Door door) => new("door", door, [new Closed(), new Opening()]);

    [Fact]
    public void A_change_asked_for_while_entering_runs_after_that_enter_returns()
    {
        using var log = new LogCapture();
        var door = new Door { BounceFromClosedOnEnter = true };
        var m = new StateMachine<Door>("door bounce", door, [new Closed(), new Opening()]);

        // The postponed change has also run by the time Start returns, so no tick is needed before
        // the checks below.
        Assert.True(m.Start<Closed>());

        // "closed.enter done" must come before "closed.leave". There is no "opening.init" because
        // Opening doesn't override OnInitialize.
        Assert.Equal(["closed.init", "closed.enter", "closed.enter done", "closed.leave", "opening.enter"], door.Calls);
        Assert.IsType<Opening>(m.CurrentState);
        Assert.Equal(
            ["state machine 'door bounce': (start) -> Closed", "state machine 'door bounce': Closed -> Opening"],
            log.Messages("state machine 'door bounce'"));
    }

    [Fact]
    public void States_sending_each_other_back_from_enter_are_stopped_instead_of_looping()
    {
        using var log = new LogCapture();
        var m = new StateMachine<Door>("ping pong", new Door(), [new PingState(), new PongState()]);

        // Getting back from this call is part of the test: without a limit on successive changes
        // it would never return.
        m.Start<PingState>();

        // Hitting the limit ends the run of changes with one error, but does not stop the machine.
        Assert.True(m.IsRunning);
        Assert.Single(log.Matching(LogLevel.Error, "state machine 'ping pong': 32 state changes in a row"));
    }

    [Fact]
    public void Ticks_add_game_time_to_the_state_and_a_change_inside_a_tick_starts_the_next_state_from_zero()
    {
        var door = new Door();
        var m = Machine(door);
        m.Start<Closed>();
        door.Calls.Clear();

        m.Tick(0.1f, 0.2f);
        m.Tick(0.1f, 0.2f);
        // Compared to four decimals because the time is a sum of floats.
        Assert.Equal(0.2f, m.CurrentStateTime, 4);
        m.Tick(0.1f, 0.2f);
        Assert.IsType<Opening>(m.CurrentState);
        // The time restarts at exactly zero; nothing of the tick that caused the change is
        // credited to Opening.
        Assert.Equal(0f, m.CurrentStateTime);
        // A fourth tick is needed to see "opening.tick": the state entered during the third tick
        // is not ticked in that same tick.
        m.Tick(0.1f, 0.2f);

        Assert.Equal(["closed.tick 0.10/0.20", "closed.tick 0.10/0.20", "closed.tick 0.10/0.20", "closed.leave", "opening.enter", "opening.tick"], door.Calls);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_state_is_still_entered()
    {
        using var log = new LogCapture();
        var door = new Door { ThrowOnEnter = true };
        var m = new StateMachine<Door>("jammed door", door, [new Closed(), new Opening()]);
        m.Start<Closed>();

        // True means the change was carried out, even though the enter hook threw on the way.
        Assert.True(m.ChangeState<Opening>());

        Assert.IsType<Opening>(m.CurrentState);
        Assert.Single(log.Matching(LogLevel.Error, "state machine 'jammed door': exception in enter of Opening"));
    }

    [Fact]
    public void Shutdown_leaves_the_current_state_as_a_shutdown_releases_all_and_refuses_later_changes()
    {
        var door = new Door();
        var m = Machine(door);
        m.Start<Opening>();
        door.Calls.Clear();

        m.Shutdown();
        // The second call must add nothing to Calls; a repeated leave or release would break the
        // exact list below.
        m.Shutdown();

        // Closed is released although it was never entered, and the releases follow the order in
        // which the states were given to the machine.
        Assert.Equal(["opening.leave (shutdown)", "closed.release", "opening.release"], door.Calls);
        Assert.False(m.IsRunning);
        Assert.False(m.ChangeState<Closed>());
        // A tick after shutdown reaches no state, so the count stays at the three calls listed
        // above.
        m.Tick(1f, 1f);
        Assert.Equal(3, door.Calls.Count);
    }

    [Theory]
    [InlineData("start twice")]
    [InlineData("change before start")]
    [InlineData("unknown state")]
    public void Misuse_is_refused_with_an_error_and_leaves_the_machine_as_it_was(string misuse)
    {
        using var log = new LogCapture();
        var door = new Door();
        // The case's text is part of the machine's name, so the log search at the end finds only
        // this case's error.
        var m = new StateMachine<Door>("misused " + misuse, door, [new Closed(), new Opening()]);
        if (misuse != "change before start") m.Start<Closed>();
        var before = m.CurrentStateType;

        // PingState is a valid state type for a Door but was not given to this machine, which
        // makes it the unknown state.
        var accepted = misuse switch
        {
            "start twice" => m.Start<Opening>(),
            "change before start" => m.ChangeState<Opening>(),
            _ => m.ChangeState(typeof(PingState)),
        };

        Assert.False(accepted);
        Assert.Equal(before, m.CurrentStateType);
        Assert.Single(log.Matching(LogLevel.Error, $"state machine 'misused {misuse}'"));
    }

    [Fact]
    public void The_fsm_service_ticks_its_machines_every_frame_with_game_and_real_time()
    {
        using var host = new FrameworkHost();
        var fsm = host.Add<FsmService>();
        var door = new Door();
        // Create gives null when it refuses, as the last line of this test shows, hence the
        // null-forgiving mark.
        var m = fsm.Create("door", door, new Closed(), new Opening())!;
        m.Start<Closed>();
        door.Calls.Clear();
        // Game time runs at half speed, so a real frame of 0.1 gives an elapsed time of 0.05.
        // After two frames Closed has 0.10 of its 0.3 seconds and stays current.
        host.Engine.Time.TimeScale = 0.5f;

        host.Frames(2, 0.1f);

        Assert.Equal(["closed.tick 0.05/0.10", "closed.tick 0.05/0.10"], door.Calls);
        Assert.Same(m, fsm.Get<Door>("door"));
        // The name "door" is already taken by a machine with the same owner type, so a second one
        // is refused.
        Assert.Null(fsm.Create("door", new Door(), new Closed()));
    }

    private sealed class SelfDestroying : MachineState<Door>
    {
        public FsmService? Service;

        protected override void OnTick(StateMachine<Door> m, float elapsed, float realElapsed)
        {
            m.Owner.Calls.Add(m.Name + ".tick");
            // Destroys the machine from within its own tick, while the service is still working
            // through its machines.
            Service!.Destroy(m);
        }

        protected override void OnLeave(StateMachine<Door> m, bool isShutdown) => m.Owner.Calls.Add($"{m.Name}.leave {isShutdown}");
    }

    [Fact]
    public void A_machine_destroyed_during_the_services_tick_is_shut_down_and_the_others_still_tick()
    {
        using var host = new FrameworkHost();
        var fsm = host.Add<FsmService>();
        var door = new Door();
        // Machine "a" is made first and ticks first, so it is already gone when the turn of "b"
        // comes in the same frame.
        fsm.Create("a", door, new SelfDestroying { Service = fsm })!.Start<SelfDestroying>();
        fsm.Create("b", door, new Closed())!.Start<Closed>();
        door.Calls.Clear();

        host.Frames(2, 0.1f);

        // Two frames give "b" two ticks, so the removal of "a" made it miss none; "a" ticks once
        // and leaves as a shutdown before "b" ticks.
        Assert.Equal(["a.tick", "a.leave True", "closed.tick 0.10/0.10", "closed.tick 0.10/0.10"], door.Calls);
        Assert.Equal(1, fsm.Count);
        Assert.False(fsm.Has("a"));
    }
}
