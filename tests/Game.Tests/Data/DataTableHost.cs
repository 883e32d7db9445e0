using System.Diagnostics;
using TesselGame.Tests.Support;
using Trellis.DataTables;
using Trellis.Events;

namespace TesselGame.Tests.Data;

/// <summary>The framework's event and data-table services on a game host, with every load outcome recorded.</summary>
internal sealed class DataTableHost : IDisposable
{
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly GameHost _host = new();

    public DataTableHost()
    {
        var events = _host.Add<EventService>();
        Tables = _host.Add<DataTableService>();
        // Records go back to the pool after dispatch, so their values are copied here.
        events.Subscribe(DataTableLoadSucceeded.EventId, (_, e) =>
        {
            var s = (DataTableLoadSucceeded)e;
            Outcomes.Add(new LoadOutcome(true, s.AssetName, s.DataTable, s.UserData, ""));
        });
        events.Subscribe(DataTableLoadFailed.EventId, (_, e) =>
        {
            var f = (DataTableLoadFailed)e;
            Outcomes.Add(new LoadOutcome(false, f.AssetName, f.DataTable, f.UserData, f.ErrorMessage));
        });
    }

    public DataTableService Tables { get; }

    public List<LoadOutcome> Outcomes { get; } = [];

    /// <summary>
    /// Steps frames until <paramref name="count"/> outcomes have arrived. Asset files are read on the thread
    /// pool, so the bound is wall-clock time, not a frame count; the frames themselves stay fixed steps.
    /// </summary>
    public void FramesUntilOutcomes(int count)
    {
        var watch = Stopwatch.StartNew();
        while (Outcomes.Count < count && watch.Elapsed < ReadTimeout) _host.Engine.StepFrame(1f / 60f);
        Assert.True(Outcomes.Count >= count, $"{Outcomes.Count} of {count} load outcomes arrived");
    }

    /// <summary>Steps a few frames in which nothing is expected to arrive.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) _host.Engine.StepFrame(1f / 60f);
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>One load result as the data-table service reported it.</summary>
internal sealed record LoadOutcome(bool Succeeded, string AssetName, DataTableBase? Table, object? UserData, string Error);
