/*
 * Checks delayed and repeating calls that a component schedules by method name. The Scheduled
 * component writes the game time of each call into a list, and the tests run the engine in 0.02 s
 * frames and compare those times. Cancelling, pausing, ordering and destruction are all judged
 * from these lists and from IsScheduled.
 */
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class SchedulingTests
{
    private sealed class Scheduled : Component
    {
        public readonly List<double> Fired = [];
        public readonly List<double> Other = [];
        /// <summary>
        /// The scheduler finds these methods by their name as a string, so a rename must also
        /// change the strings in the tests. Rounding to two decimals absorbs the error of summed
        /// frame times.
        /// </summary>
        public void Tick() => Fired.Add(Math.Round(Engine.Time.GameTime, 2));
        public void Ping() => Other.Add(Math.Round(Engine.Time.GameTime, 2));
        /// <summary>
        /// Private, to show that scheduling reaches non-public methods too; -1 marks its call among
        /// the recorded times.
        /// </summary>
        private void Hidden() => Other.Add(-1);
    }

    [Fact]
    public void A_repeating_schedule_after_one_then_every_second_fires_at_one_two_three()
    {
        using var t = new TestEngine();
        var s = t.Add<Scheduled>();
        s.ScheduleRepeating("Tick", 1f, 1f);
        t.Run(3.5f, 0.02f);
        Assert.Equal([1.0, 2.0, 3.0], s.Fired);
        Assert.True(s.IsScheduled("Tick"));
    }

    [Fact]
    public void Schedules_stand_still_at_time_scale_zero_and_resume()
    {
        using var t = new TestEngine();
        var s = t.Add<Scheduled>();
        s.Schedule("Tick", 1f);
        t.Run(0.5f, 0.02f);
        t.Engine.Time.TimeScale = 0;
        t.Run(5f, 0.02f);
        Assert.Empty(s.Fired);
        t.Engine.Time.TimeScale = 1;
        // 0.5 s had passed before the pause, so 0.6 s more reaches the due time; the 5 s at scale
        // zero count for nothing.
        t.Run(0.6f, 0.02f);
        Assert.Equal([1.0], s.Fired);
        Assert.False(s.IsScheduled());
    }

    [Fact]
    public void Cancel_by_name_leaves_other_names_and_cancel_all_clears_everything()
    {
        using var t = new TestEngine();
        var s = t.Add<Scheduled>();
        s.ScheduleRepeating("Tick", 0.5f, 0.5f);
        s.Schedule("Ping", 1f);
        s.Schedule("Hidden", 1f);
        s.Cancel("Tick");
        Assert.False(s.IsScheduled("Tick"));
        Assert.True(s.IsScheduled("Ping"));
        t.Run(1.1f, 0.02f);
        Assert.Empty(s.Fired);
        // Both are due at 1 s and fire in the order they were scheduled.
        Assert.Equal([1.0, -1], s.Other);

        s.ScheduleRepeating("Tick", 0.1f, 0.1f);
        s.CancelAll();
        t.Run(1f, 0.02f);
        Assert.Empty(s.Fired);
    }

    [Fact]
    public void Several_runs_of_one_name_all_fire_in_time_order()
    {
        using var t = new TestEngine();
        var s = t.Add<Scheduled>();
        // Scheduled latest first, so call order and due order are opposite, and a later entry must
        // not replace an earlier one of the same name.
        for (var i = 8; i >= 1; i--) s.Schedule("Tick", i);
        t.Run(9f, 0.02f);
        Assert.Equal([1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0], s.Fired);
    }

    [Fact]
    public void Destroying_the_component_drops_its_schedules_and_unknown_names_are_refused()
    {
        using var t = new TestEngine();
        var s = t.Add<Scheduled>();
        s.Schedule("Tick", 1f);
        // An unknown name adds no entry and does not throw.
        s.Schedule("NoSuchMethod", 1f);
        Assert.False(s.IsScheduled("NoSuchMethod"));
        s.Owner.Destroy();
        t.Run(2f, 0.02f);
        Assert.Empty(s.Fired);
        Assert.Equal(0, t.Engine.Scheduler.Count);
    }
}
