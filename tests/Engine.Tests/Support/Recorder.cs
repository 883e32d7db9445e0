namespace Cobble.Tests.Support;

/// <summary>Collects labelled events in order, so a test compares the whole sequence at once.</summary>
internal sealed class Recorder
{
    public List<string> Events { get; } = [];

    public void Add(string label) => Events.Add(label);

    public override string ToString() => string.Join(", ", Events);
}

/// <summary>A component that writes each lifecycle hook into a recorder.</summary>
internal sealed class LifecycleProbe : Component
{
    public Recorder Log = new();
    public string Label = "p";

    protected override void OnCreated() => Log.Add($"{Label}.created");
    protected override void OnEnabled() => Log.Add($"{Label}.enabled");
    protected override void OnFirstFrame() => Log.Add($"{Label}.first");
    protected override void OnFrame() => Log.Add($"{Label}.frame");
    protected override void OnPhysicsStep() => Log.Add($"{Label}.step");
    protected override void OnLateFrame() => Log.Add($"{Label}.late");
    protected override void OnDisabled() => Log.Add($"{Label}.disabled");
    protected override void OnDestroyed() => Log.Add($"{Label}.destroyed");
}
