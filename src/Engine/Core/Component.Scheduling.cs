namespace Cobble;

public abstract partial class Component
{
    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this component once after <paramref name="delay"/> game seconds.</summary>
    public void Schedule(string methodName, float delay) => Engine.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Runs <paramref name="methodName"/> after <paramref name="delay"/> game seconds, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval)
    {
        if (interval <= 0f)
        {
            Logging.Log.Warning(Logging.LogChannel.Engine, $"{this}: repeating schedule of '{methodName}' needs a positive interval, got {interval}; scheduled once");
            interval = -1f;
        }
        Engine.Scheduler.Add(this, methodName, delay, interval);
    }

    /// <summary>
    /// Readies <paramref name="methodName"/> for <paramref name="runs"/> later <see cref="Schedule"/> calls (while a
    /// level loads), so that scheduling it in play allocates nothing. A missing method is reported when scheduled.
    /// </summary>
    public void PrepareSchedule(string methodName, int runs = 1) => Engine.Scheduler.Prepare(this, methodName, runs);

    /// <summary>Cancels every pending run of <paramref name="methodName"/> on this component.</summary>
    public void Cancel(string methodName) => Engine.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending scheduled method of this component.</summary>
    public void CancelAll() => Engine?.Scheduler.Cancel(this, null);

    public bool IsScheduled(string methodName) => Engine.Scheduler.IsScheduled(this, methodName);

    public bool IsScheduled() => Engine.Scheduler.IsScheduled(this, null);
}
