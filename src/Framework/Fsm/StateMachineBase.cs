using Cobble.Logging;

namespace Trellis.Fsm;

/// <summary>
/// The part of a finite-state machine that does not depend on its state type: one instance per state
/// type, the current state and the time spent in it, changes between states and named data.
/// A state change asked for while another change is running (from an enter or leave hook) waits
/// until that hook has returned, so hooks never interleave. Exceptions in hooks are logged, not thrown.
/// </summary>
public abstract class StateMachineBase
{
    /// <summary>Changes chained from enter hooks, one after another, before the machine gives up (a loop between states).</summary>
    public const int MaxChainedChanges = 32;

    private readonly List<object> _states = [];
    private readonly Dictionary<Type, object> _byType = [];
    private readonly Dictionary<string, DataValue> _data = new(StringComparer.Ordinal);
    private object? _current;
    private object? _pending;
    private bool _changing;

    protected StateMachineBase(string name) => Name = name ?? "";

    /// <summary>The machine's name, unique among the machines of one <see cref="FsmService"/>.</summary>
    public string Name { get; }

    /// <summary>True once started and until shut down.</summary>
    public bool IsRunning => _current != null && !IsDestroyed;

    /// <summary>True once <see cref="Shutdown"/> ran; the machine does nothing afterwards.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The type of the current state, or null before the start.</summary>
    public Type? CurrentStateType => _current?.GetType();

    /// <summary>The current state's type name, or "(none)"; what log lines show.</summary>
    public string CurrentStateName => _current?.GetType().Name ?? "(none)";

    /// <summary>Game seconds since the current state was entered (the sum of the ticks' elapsed times).</summary>
    public float CurrentStateTime { get; private set; }

    /// <summary>Number of states.</summary>
    public int StateCount => _states.Count;

    /// <summary>Entries of named data.</summary>
    public int DataCount => _data.Count;

    /// <summary>True when the machine has a state of exactly this type.</summary>
    public bool HasState(Type stateType) => stateType != null && _byType.ContainsKey(stateType);

    /// <summary>What log lines call this machine.</summary>
    protected virtual string Label => $"state machine '{Name}'";

    protected object? CurrentStateObject => _current;

    protected object? FindState(Type stateType) => stateType != null && _byType.TryGetValue(stateType, out var s) ? s : null;

    protected IReadOnlyList<object> StateObjects => _states;

    /// <summary>Adds the states (one per type; nulls and repeats are logged and left out) and runs their initialise hooks.</summary>
    protected void AddStates(IEnumerable<object?> states)
    {
        foreach (var state in states)
        {
            if (state == null)
            {
                Log.Error(LogChannel.Framework, $"{Label}: a null state was left out");
                continue;
            }
            if (!_byType.TryAdd(state.GetType(), state))
            {
                Log.Error(LogChannel.Framework, $"{Label}: a second {state.GetType().Name} was left out; one state per type");
                continue;
            }
            _states.Add(state);
        }
        foreach (var state in _states) Guard(state, "initialise", static (m, s) => m.CallInitialize(s));
    }

    /// <summary>Enters the first state. Returns false (and logs) when already started, shut down, or the type is not a state.</summary>
    public bool Start(Type stateType)
    {
        if (IsDestroyed || _current != null || _changing)
        {
            Log.Error(LogChannel.Framework, $"{Label}: cannot start with {stateType?.Name}: {(IsDestroyed ? "it was shut down" : "it has already started")}");
            return false;
        }
        var target = Resolve(stateType, "start with");
        if (target == null) return false;
        Change(target);
        return true;
    }

    /// <summary>
    /// Leaves the current state and enters the state of <paramref name="stateType"/> (the current one too:
    /// it is left and entered again). Called from an enter or leave hook, the change happens right after
    /// that hook returns; the last such request wins. Returns false (and logs) when the machine has not
    /// started, was shut down, or has no such state.
    /// </summary>
    public bool ChangeState(Type stateType)
    {
        if (IsDestroyed)
        {
            Log.Warning(LogChannel.Framework, $"{Label}: change to {stateType?.Name} ignored: the machine was shut down");
            return false;
        }
        var target = Resolve(stateType, "change to");
        if (target == null) return false;
        if (_changing)
        {
            _pending = target;
            return true;
        }
        if (_current == null)
        {
            Log.Error(LogChannel.Framework, $"{Label}: change to {stateType!.Name} ignored: the machine has not started");
            return false;
        }
        Change(target);
        return true;
    }

    /// <summary>Runs the current state's per-frame hook; <paramref name="elapsed"/> (game seconds) adds to <see cref="CurrentStateTime"/>.</summary>
    public void Tick(float elapsed, float realElapsed)
    {
        if (_current == null || IsDestroyed || _changing) return;
        CurrentStateTime += elapsed;
        var state = _current;
        try
        {
            CallTick(state, elapsed, realElapsed);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"{Label}: exception in tick of {state.GetType().Name}", ex);
        }
    }

    /// <summary>Leaves the current state (its leave hook sees isShutdown true), releases every state and drops the data. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _pending = null;
        var current = _current;
        _current = null;
        if (current != null)
        {
            Guard(current, "leave", static (m, s) => m.CallLeave(s, true));
            Log.Info(LogChannel.Framework, $"{Label}: {current.GetType().Name} -> (shut down)");
        }
        foreach (var state in _states) Guard(state, "release", static (m, s) => m.CallRelease(s));
        _states.Clear();
        _byType.Clear();
        _data.Clear();
    }

    protected abstract void CallInitialize(object state);

    protected abstract void CallEnter(object state);

    protected abstract void CallTick(object state, float elapsed, float realElapsed);

    protected abstract void CallLeave(object state, bool isShutdown);

    protected abstract void CallRelease(object state);

    private object? Resolve(Type? stateType, string what)
    {
        var target = stateType == null ? null : FindState(stateType);
        if (target == null) Log.Error(LogChannel.Framework, $"{Label}: cannot {what} {stateType?.FullName ?? "(null)"}: no such state");
        return target;
    }

    private void Change(object target)
    {
        _changing = true;
        try
        {
            for (var chained = 0; ; chained++)
            {
                var from = _current;
                if (from != null) Guard(from, "leave", static (m, s) => m.CallLeave(s, false));
                if (IsDestroyed) return;
                _current = target;
                CurrentStateTime = 0f;
                Log.Info(LogChannel.Framework, $"{Label}: {from?.GetType().Name ?? "(start)"} -> {target.GetType().Name}");
                Guard(target, "enter", static (m, s) => m.CallEnter(s));
                if (IsDestroyed || _pending == null) return;
                if (chained + 1 >= MaxChainedChanges)
                {
                    Log.Error(LogChannel.Framework, $"{Label}: {MaxChainedChanges} state changes in a row; staying in {target.GetType().Name}");
                    _pending = null;
                    return;
                }
                target = _pending;
                _pending = null;
            }
        }
        finally
        {
            _changing = false;
        }
    }

    private void Guard(object state, string hook, Action<StateMachineBase, object> call)
    {
        try
        {
            call(this, state);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"{Label}: exception in {hook} of {state.GetType().Name}", ex);
        }
    }

    // ---- named data ----

    /// <summary>Stores an integer under <paramref name="name"/>, replacing what was there.</summary>
    public void SetData(string name, int value)
    {
        if (CheckName(name)) _data[name] = new DataValue(value);
    }

    /// <summary>Stores a text under <paramref name="name"/>, replacing what was there.</summary>
    public void SetData(string name, string? value)
    {
        if (CheckName(name)) _data[name] = new DataValue(DataKind.Text, value);
    }

    /// <summary>Stores any value under <paramref name="name"/>; an int or a text is kept as such, so GetInt/GetString read it.</summary>
    public void SetData(string name, object? value)
    {
        if (!CheckName(name)) return;
        _data[name] = value switch
        {
            int i => new DataValue(i),
            string s => new DataValue(DataKind.Text, s),
            _ => new DataValue(DataKind.Object, value),
        };
    }

    public bool HasData(string name) => name != null && _data.ContainsKey(name);

    /// <summary>Removes the entry; false when there was none.</summary>
    public bool RemoveData(string name) => name != null && _data.Remove(name);

    /// <summary>The integer stored under <paramref name="name"/>; <paramref name="fallback"/> when absent or (with a warning) of another kind.</summary>
    public int GetInt(string name, int fallback = 0)
    {
        if (name == null || !_data.TryGetValue(name, out var v)) return fallback;
        if (v.Kind == DataKind.Int) return v.Int;
        Log.Warning(LogChannel.Framework, $"{Label}: data '{name}' is not an integer");
        return fallback;
    }

    /// <summary>The text stored under <paramref name="name"/>; <paramref name="fallback"/> when absent or (with a warning) of another kind.</summary>
    public string? GetString(string name, string? fallback = null)
    {
        if (name == null || !_data.TryGetValue(name, out var v)) return fallback;
        if (v.Kind == DataKind.Text) return (string?)v.Reference;
        Log.Warning(LogChannel.Framework, $"{Label}: data '{name}' is not a text");
        return fallback;
    }

    /// <summary>The value stored under <paramref name="name"/> whatever its kind (an integer comes boxed), or null.</summary>
    public object? GetObject(string name)
    {
        if (name == null || !_data.TryGetValue(name, out var v)) return null;
        return v.Kind == DataKind.Int ? v.Int : v.Reference;
    }

    /// <summary>The value under <paramref name="name"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetObject<T>(string name) where T : class => GetObject(name) as T;

    private bool CheckName(string name)
    {
        if (!string.IsNullOrEmpty(name)) return true;
        Log.Warning(LogChannel.Framework, $"{Label}: data needs a name; value not stored");
        return false;
    }

    private enum DataKind : byte
    {
        Int,
        Text,
        Object,
    }

    // Integers are kept unboxed: procedures store ids every scene change.
    private readonly struct DataValue
    {
        public DataValue(int value)
        {
            Kind = DataKind.Int;
            Int = value;
            Reference = null;
        }

        public DataValue(DataKind kind, object? reference)
        {
            Kind = kind;
            Int = 0;
            Reference = reference;
        }

        public DataKind Kind { get; }
        public int Int { get; }
        public object? Reference { get; }
    }
}
