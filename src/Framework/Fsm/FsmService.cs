using Cobble.Logging;

namespace Trellis.Fsm;

/// <summary>
/// Keeps the running state machines (the procedure machine among them) and ticks each one every frame
/// with the frame's game and real seconds. Machines are found by name.
/// </summary>
public sealed class FsmService : FrameworkService, IShutdownListener
{
    private readonly List<StateMachineBase> _machines = [];
    private bool _ticking;
    private bool _removedAny;

    /// <summary>Machines held, in the order they were added (shut-down ones leave at the end of the frame's tick).</summary>
    public IReadOnlyList<StateMachineBase> Machines => _machines;

    public int Count => _machines.Count;

    /// <summary>
    /// Makes a machine for <paramref name="owner"/> with <paramref name="states"/> (one per type) and ticks it
    /// from the next frame; start it with <see cref="StateMachine{TOwner}.Start{TState}"/>. Null (and an
    /// error in the log) when the name is taken or no state was given.
    /// </summary>
    public StateMachine<TOwner>? Create<TOwner>(string name, TOwner owner, params MachineState<TOwner>[] states) where TOwner : class
    {
        if (states == null || states.Length == 0)
        {
            Log.Error(LogChannel.Framework, $"fsm service: machine '{name}' needs at least one state");
            return null;
        }
        if (Has(name))
        {
            Log.Error(LogChannel.Framework, $"fsm service: a machine named '{name}' exists already");
            return null;
        }
        var machine = new StateMachine<TOwner>(name, owner, states);
        _machines.Add(machine);
        return machine;
    }

    /// <summary>Takes over ticking a machine made elsewhere. False (and an error) when its name is taken or it was shut down.</summary>
    public bool Add(StateMachineBase machine)
    {
        if (machine == null || machine.IsDestroyed || _machines.Contains(machine))
        {
            Log.Error(LogChannel.Framework, $"fsm service: cannot add machine '{machine?.Name}': it is missing, shut down or held already");
            return false;
        }
        if (Has(machine.Name))
        {
            Log.Error(LogChannel.Framework, $"fsm service: a machine named '{machine.Name}' exists already");
            return false;
        }
        _machines.Add(machine);
        return true;
    }

    public bool Has(string name) => Get(name) != null;

    /// <summary>The live machine of this name, or null.</summary>
    public StateMachineBase? Get(string name)
    {
        foreach (var m in _machines)
            if (!m.IsDestroyed && string.Equals(m.Name, name, StringComparison.Ordinal)) return m;
        return null;
    }

    /// <summary>The live machine of this name when its owner is a <typeparamref name="TOwner"/>, or null.</summary>
    public StateMachine<TOwner>? Get<TOwner>(string name) where TOwner : class => Get(name) as StateMachine<TOwner>;

    /// <summary>Shuts the machine of this name down (its current state leaves with isShutdown true) and drops it.</summary>
    public bool Destroy(string name)
    {
        var machine = Get(name);
        return machine != null && Destroy(machine);
    }

    /// <summary>Shuts <paramref name="machine"/> down and drops it. False when this service does not hold it.</summary>
    public bool Destroy(StateMachineBase machine)
    {
        if (machine == null || !_machines.Contains(machine)) return false;
        machine.Shutdown();
        _removedAny = true;
        if (!_ticking) Compact();
        return true;
    }

    /// <summary>Shuts every machine down.</summary>
    public void OnFrameworkShutdown()
    {
        for (var i = _machines.Count - 1; i >= 0; i--) _machines[i].Shutdown();
        _removedAny = true;
        if (!_ticking) Compact();
    }

    protected override void OnFrame()
    {
        var elapsed = Engine.Time.DeltaTime;
        var real = Engine.Time.UnscaledDeltaTime;
        _ticking = true;
        try
        {
            // Machines added during the walk are ticked from the next frame.
            var count = _machines.Count;
            for (var i = 0; i < count; i++)
            {
                var m = _machines[i];
                if (m.IsDestroyed) _removedAny = true;
                else m.Tick(elapsed, real);
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_removedAny) Compact();
    }

    protected override void OnDestroyed()
    {
        OnFrameworkShutdown();
        base.OnDestroyed();
    }

    private void Compact()
    {
        _machines.RemoveAll(static m => m.IsDestroyed);
        _removedAny = false;
    }
}
