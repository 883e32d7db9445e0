/*
 * Checks how the framework restarts, quits or refuses to shut down, on an engine whose "Boot"
 * scene builds a root object with three services. BootedHost prepares that state, and the entry
 * component registers the root with FrameworkShutdown each time the scene is built, so a restart
 * registers the new root in the same way. The tests then request a shutdown and step frames by
 * hand, which separates what happens inside the call from what happens in later frames. The root
 * reference and the recorded procedure calls are static, so they are reset before use.
 */
using Cobble;
using Cobble.Logging;
using Trellis.Events;
using Trellis.Fsm;
using Trellis.Procedures;
using Trellis.Tests.Events;
using Trellis.Tests.Procedures;
using Trellis.Tests.Support;

namespace Trellis.Tests.Shutdown;

// The root object reference is process-wide; only this class sets it, and its tests run one at a time.
public sealed class FrameworkShutdownTests
{
    private const string RootName = "App Root";

    /// <summary>Stands in for the app's entry component: it hands the framework the root object and keeps it across scenes.</summary>
    private sealed class AppEntry : Component
    {
        /// <summary>
        /// Keeping the root across scenes lets it survive the later load of "Menu", so a restart
        /// has to remove it explicitly.
        /// </summary>
        protected override void OnCreated()
        {
            FrameworkShutdown.RootObject = Owner;
            Owner.KeepAcrossScenes();
        }
    }

    /// <summary>A host whose first scene, "Boot", brings up a root object with the services, as the app's first scene does.</summary>
    private static FrameworkHost BootedHost()
    {
        // The reference is static and may still point to a root from an earlier test's engine.
        FrameworkShutdown.RootObject = null;
        var host = new FrameworkHost();
        // The host makes a root of its own. It is removed so that the services come only from the
        // one "Boot" builds.
        host.Root.Destroy();
        // "Boot" comes first because a restart is expected to return to the first scene in this
        // list.
        host.Engine.Scenes.SetBuildList(["Boot", "Menu"]);
        host.Scenes.Add("Menu", _ => []);
        host.Scenes.Add("Boot", engine =>
        {
            var root = engine.CreateDetached(RootName);
            root.AddComponent<EventService>();
            root.AddComponent<FsmService>();
            var procedures = root.AddComponent<ProcedureService>();
            procedures.ProcedureTypeNames = [typeof(ProbeLaunch).FullName!];
            procedures.EntranceProcedureTypeName = typeof(ProbeLaunch).FullName!;
            root.AddComponent<AppEntry>();
            return [root];
        });
        host.Engine.Scenes.LoadImmediately("Boot");
        // These frames let the entrance procedure start, so that a shutdown has a running
        // procedure to leave.
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Searches the roots of every loaded scene, not just the active one, so a leftover root
    /// elsewhere would break the count of one.
    /// </summary>
    private static List<SceneObject> RootsNamed(Engine engine, string name) =>
        engine.Scenes.LoadedScenes.SelectMany(s => s.Roots).Where(o => o.Name == name).ToList();

    [Fact]
    public void Restart_stops_the_services_and_brings_up_exactly_one_fresh_root_from_the_first_scene()
    {
        using var host = BootedHost();
        var oldRoot = FrameworkShutdown.RootObject!;
        var oldEvents = host.Registry.Get<EventService>()!;
        var oldProcedures = host.Registry.Get<ProcedureService>()!;
        var delivered = 0;
        oldEvents.Subscribe(NumberEvent.EventId, (_, _) => delivered++);
        oldEvents.Fire(this, RecordPool.Acquire<NumberEvent>().Fill(1));
        host.Engine.Scenes.Load("Menu");
        host.Frames(1);
        Assert.Equal(1, delivered);
        delivered = 0;
        // No frame runs between this and the shutdown, so the event is still queued when the
        // services stop. It must be dropped: the queue is empty afterwards and the counter stays
        // at 0.
        oldEvents.Fire(this, RecordPool.Acquire<NumberEvent>().Fill(2));
        ProcedureCalls.Reset();

        FrameworkShutdown.Shutdown(ShutdownType.Restart);
        // A second request in the same frame must not repeat the work: the assertions below still
        // find one leave, one release and one new root.
        FrameworkShutdown.Shutdown(host.Engine, ShutdownType.Restart);

        // Checked before any frame is stepped, so the procedures must have been stopped inside the
        // Shutdown call itself.
        Assert.Equal(["ProbeLaunch.leave (shutdown)", "ProbeLaunch.release"], ProcedureCalls.Calls);
        Assert.Equal(0, oldEvents.QueuedCount);
        Assert.Null(FrameworkShutdown.RootObject);

        host.Frames(1);
        var roots = RootsNamed(host.Engine, RootName);
        Assert.Single(roots);
        Assert.NotSame(oldRoot, roots[0]);
        Assert.True(oldRoot.IsGone);
        Assert.Same(roots[0], FrameworkShutdown.RootObject);
        Assert.Equal("Boot", host.Engine.Scenes.ActiveScene?.Name);
        Assert.Equal(0, delivered);
        Assert.True(oldEvents.IsDestroyed && oldProcedures.IsDestroyed);
        // Three services: events, state machines and procedures. A total of six would mean that
        // the old ones were never unregistered.
        Assert.Equal(3, host.Registry.All.Count);
        Assert.All(host.Registry.All, s => Assert.Same(roots[0], s.Owner));

        // The new root exists after the first frame, but its entrance procedure is only checked
        // after this second one.
        host.Frames(1);
        var fresh = host.Registry.Get<ProcedureService>()!;
        Assert.NotSame(oldProcedures, fresh);
        Assert.IsType<ProbeLaunch>(fresh.CurrentProcedure);
        Assert.Equal(["ProbeLaunch.leave (shutdown)", "ProbeLaunch.release", "ProbeLaunch.init", "ProbeLaunch.enter"], ProcedureCalls.Calls);
    }

    [Fact]
    public void Quit_stops_the_services_removes_the_root_and_asks_the_engine_to_end()
    {
        using var host = BootedHost();
        var root = FrameworkShutdown.RootObject!;
        ProcedureCalls.Reset();

        FrameworkShutdown.Shutdown(ShutdownType.Quit);
        host.Frames(1);

        Assert.True(host.Engine.QuitRequested);
        Assert.True(root.IsGone);
        Assert.Empty(host.Registry.All);
        // Unlike after a restart, no init or enter follows the release.
        Assert.Equal(["ProbeLaunch.leave (shutdown)", "ProbeLaunch.release"], ProcedureCalls.Calls);
    }

    [Fact]
    public void Without_a_root_object_the_shutdown_is_refused_with_an_error()
    {
        using var log = new LogCapture();
        using var host = BootedHost();
        var root = FrameworkShutdown.RootObject!;
        // Only the reference is cleared; the object lives on, so the test can check that the
        // refused shutdown left it alone.
        FrameworkShutdown.RootObject = null;

        FrameworkShutdown.Shutdown(ShutdownType.Quit);
        host.Frames(1);

        Assert.False(host.Engine.QuitRequested);
        Assert.False(root.IsDestroyed);
        Assert.NotEmpty(log.Matching(LogLevel.Error, "shutdown (Quit) ignored: no live root object is set"));
    }
}
