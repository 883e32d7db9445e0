/*
 * Checks ProcedureService, which makes procedures from type names and runs them as the states of a
 * machine, and the named data kept by ProcedureOwner. A test adds the service to a host, sets the
 * names, then runs frames: the first frame makes the procedures and enters the entrance at its
 * end, and ticks start with the second. Probe procedures write their hooks to ProcedureCalls, a
 * list shared by the tests on one thread, so a test that reads it must reset it first.
 */
using Cobble.Logging;
using Trellis.Fsm;
using Trellis.Procedures;
using Trellis.Tests.Support;

namespace Trellis.Tests.Procedures;

public sealed class ProcedureServiceTests
{
    /// <summary>
    /// The service is given types by full name, namespace included. FullName is not null for the
    /// plain classes used here.
    /// </summary>
    private static string NameOf<T>() => typeof(T).FullName!;

    /// <summary>A host with the fsm service (optionally) and a procedure service listing <paramref name="procedures"/>.</summary>
    private static ProcedureService AddProcedures(FrameworkHost host, string entrance, bool withFsm, params string[] procedures)
    {
        if (withFsm) host.Add<FsmService>();
        var service = host.Add<ProcedureService>();
        // The names may be set after the service is added, because it makes the procedures only
        // when the first frame runs.
        service.ProcedureTypeNames = [.. procedures];
        service.EntranceProcedureTypeName = entrance;
        return service;
    }

    [Fact]
    public void Procedures_are_made_in_the_first_frame_and_the_entrance_is_entered_at_its_end()
    {
        ProcedureCalls.Reset();
        using var host = new FrameworkHost();
        var service = AddProcedures(host, NameOf<ProbeLaunch>(), withFsm: true, NameOf<ProbeLaunch>(), NameOf<ProbeMenu>());
        host.Add<ProcedureWatcher>().Service = service;

        host.Frames(1);
        // The watcher sees no current procedure in either hook of this frame: the entrance is
        // entered only after the late-frame hooks.
        Assert.Equal(["ProbeLaunch.init", "ProbeMenu.init", "watcher.frame none", "watcher.late none", "ProbeLaunch.enter"], ProcedureCalls.Calls);
        Assert.IsType<ProbeLaunch>(service.CurrentProcedure);

        ProcedureCalls.Reset();
        host.Frames(1);
        // From the second frame on, the procedure ticks before the components' frame hooks, so
        // these see the state that the tick left behind.
        Assert.Equal(["ProbeLaunch.tick", "watcher.frame ProbeLaunch", "watcher.late ProbeLaunch"], ProcedureCalls.Calls);
        Assert.True(service.HasProcedure(typeof(ProbeMenu)));
        Assert.Same(service.GetProcedure<ProbeMenu>(), service.GetProcedure(typeof(ProbeMenu)));
    }

    [Fact]
    public void A_change_while_entering_waits_for_the_enter_to_return_and_every_change_is_logged_by_name()
    {
        ProcedureCalls.Reset();
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var service = AddProcedures(host, NameOf<ProbeBounce>(), withFsm: true, NameOf<ProbeBounce>(), NameOf<ProbeMenu>());

        host.Frames(1);

        // ProbeBounce writes "enter returns" after asking for ProbeMenu, so that entry standing
        // before the leave proves the change waited. Both steps still finish within the one frame.
        Assert.Equal(
            ["ProbeBounce.init", "ProbeMenu.init", "ProbeBounce.enter", "ProbeBounce.enter returns", "ProbeBounce.leave", "ProbeMenu.enter"],
            ProcedureCalls.Calls);
        Assert.IsType<ProbeMenu>(service.CurrentProcedure);
        Assert.Contains("procedures: (start) -> ProbeBounce", log.Messages("procedures: "));
        Assert.Contains("procedures: ProbeBounce -> ProbeMenu", log.Messages("procedures: "));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_current_procedure_ticks_once_per_frame_with_or_without_the_fsm_service(bool withFsm)
    {
        ProcedureCalls.Reset();
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var service = AddProcedures(host, NameOf<ProbeLaunch>(), withFsm, NameOf<ProbeLaunch>());

        host.Frames(5, 0.1f);

        // Five frames give four ticks, as the first only enters the procedure. At 0.1 each that
        // makes 0.4 seconds.
        Assert.Equal(4, ProcedureCalls.Calls.Count(c => c == "ProbeLaunch.tick"));
        Assert.Equal(0.4f, service.CurrentProcedureTime, 4);
        // Without FsmService the ticks still come, at the same rate, and a warning says that the
        // service is missing.
        if (!withFsm) Assert.NotEmpty(log.Matching(LogLevel.Warning, "no FsmService to tick the procedure machine"));
    }

    [Fact]
    public void ChangeState_from_outside_a_procedure_changes_at_once_and_restarts_the_procedure_time()
    {
        ProcedureCalls.Reset();
        using var host = new FrameworkHost();
        var service = AddProcedures(host, NameOf<ProbeLaunch>(), withFsm: true, NameOf<ProbeLaunch>(), NameOf<ProbeMenu>());
        host.Frames(3, 0.1f);
        // Three frames give two ticks, so 0.2 seconds.
        Assert.Equal(0.2f, service.CurrentProcedureTime, 4);

        // No hook is running here, so the change has nothing to wait for and is complete when the
        // call returns.
        Assert.True(service.ChangeState<ProbeMenu>());

        Assert.IsType<ProbeMenu>(service.CurrentProcedure);
        Assert.Equal(0f, service.CurrentProcedureTime);
        // Only the last two entries are compared, because the list still holds the init, enter and
        // tick calls of the frames above.
        Assert.Equal(["ProbeLaunch.leave", "ProbeMenu.enter"], ProcedureCalls.Calls.TakeLast(2));
    }

    [Fact]
    public void Names_that_give_no_procedure_are_logged_and_left_out()
    {
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        // Five names leave one procedure: the first has no type, the second is a component, the
        // third is abstract, and the last repeats the fourth.
        var service = AddProcedures(host, NameOf<ProbeLaunch>(), withFsm: true,
            "Trellis.Tests.Procedures.NoSuchProcedure", NameOf<ProcedureWatcher>(), NameOf<ProbeAbstract>(), NameOf<ProbeLaunch>(), NameOf<ProbeLaunch>());

        host.Frames(1);

        Assert.Equal(1, service.ProcedureMachine!.StateCount);
        Assert.IsType<ProbeLaunch>(service.CurrentProcedure);
        Assert.Single(log.Matching(LogLevel.Error, "no type named 'Trellis.Tests.Procedures.NoSuchProcedure'"));
        Assert.Single(log.Matching(LogLevel.Error, $"'{NameOf<ProcedureWatcher>()}' is not a concrete procedure type"));
        Assert.Single(log.Matching(LogLevel.Error, $"'{NameOf<ProbeAbstract>()}' is not a concrete procedure type"));
        // A repeated name is only a warning, since the procedure itself exists; the other three
        // names are errors.
        Assert.Single(log.Matching(LogLevel.Warning, $"'{NameOf<ProbeLaunch>()}' is listed twice"));
    }

    [Fact]
    public void An_entrance_that_is_not_among_the_procedures_is_logged_and_nothing_is_entered()
    {
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        // ProbeMenu is a real procedure type, but as it is not in the list it is never made and
        // cannot be the entrance.
        var service = AddProcedures(host, NameOf<ProbeMenu>(), withFsm: true, NameOf<ProbeLaunch>());

        host.Frames(2);

        Assert.Null(service.CurrentProcedure);
        Assert.Single(log.Matching(LogLevel.Error, $"the entrance procedure '{NameOf<ProbeMenu>()}' is not among the procedures made"));
    }

    [Fact]
    public void Exceptions_in_procedure_hooks_are_logged_and_the_frames_go_on()
    {
        ProcedureCalls.Reset();
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var service = AddProcedures(host, NameOf<ProbeFaulty>(), withFsm: true, NameOf<ProbeFaulty>(), NameOf<ProbeMenu>());

        host.Frames(3);

        Assert.IsType<ProbeFaulty>(service.CurrentProcedure);
        Assert.Single(log.Matching(LogLevel.Error, "procedures: exception in enter of ProbeFaulty"));
        // The enter at the end of frame one fails once, and the ticks of frames two and three fail
        // once each. The procedure stays current throughout.
        Assert.Equal(2, log.Matching(LogLevel.Error, "procedures: exception in tick of ProbeFaulty").Count);
        // Failed hooks do not block the machine: a later change is still accepted.
        Assert.True(service.ChangeState<ProbeMenu>());
    }

    [Fact]
    public void Named_data_is_stored_read_replaced_and_removed_by_kind()
    {
        var owner = new ProcedureOwner([new ProbeLaunch()]);
        var form = new object();

        owner.SetData("NextSceneId", 1);
        owner.SetData("Language", "English");
        owner.SetData("Form", form);
        // The cast makes the compiler see an object instead of an int. The stored value must still
        // be readable with GetInt, so its kind follows from the value and not from the declared
        // type.
        owner.SetData("VersionListLength", (object)4096);

        Assert.Equal(1, owner.GetInt("NextSceneId"));
        Assert.Equal("English", owner.GetString("Language"));
        Assert.Same(form, owner.GetObject("Form"));
        Assert.Equal(4096, owner.GetInt("VersionListLength"));
        // GetObject also reads a value stored as an int, without falling back.
        Assert.Equal(1, owner.GetObject("NextSceneId"));

        owner.SetData("NextSceneId", 2);
        Assert.Equal(2, owner.GetInt("NextSceneId"));

        Assert.True(owner.RemoveData("NextSceneId"));
        Assert.False(owner.HasData("NextSceneId"));
        // The given fallback comes back once the name is gone, where a removed value would
        // otherwise be 2.
        Assert.Equal(-1, owner.GetInt("NextSceneId", -1));
        Assert.False(owner.RemoveData("NextSceneId"));
        // Four names were set and one removed; replacing "NextSceneId" added no entry.
        Assert.Equal(3, owner.DataCount);
    }

    /// <summary>
    /// Kinds are not converted into each other: 5 is not read as text, nor "5" as a number. The
    /// caller gets its fallback, and the warning names the data.
    /// </summary>
    [Theory]
    [InlineData("int read as text")]
    [InlineData("text read as int")]
    public void Reading_data_as_another_kind_gives_the_fallback_and_a_warning(string read)
    {
        using var log = new LogCapture();
        var owner = new ProcedureOwner([new ProbeLaunch()]);
        var name = "kind check " + read;
        if (read == "int read as text")
        {
            owner.SetData(name, 5);
            Assert.Equal("none", owner.GetString(name, "none"));
        }
        else
        {
            owner.SetData(name, "5");
            Assert.Equal(-1, owner.GetInt(name, -1));
        }
        Assert.Single(log.Matching(LogLevel.Warning, $"data '{name}' is not"));
    }
}
