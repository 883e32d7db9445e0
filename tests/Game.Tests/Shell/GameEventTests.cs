using Trellis.Events;

namespace TesselGame.Tests.Shell;

// The record pool is process-wide; these kinds are used by this class only, so reuse is predictable here.
public sealed class GameEventTests
{
    [Fact]
    public void Every_kind_has_its_own_id_distinct_from_the_frameworks_kinds()
    {
        var kinds = typeof(PrivacyEventArgs).Assembly.GetTypes()
            .Concat(typeof(EventRecord).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(EventRecord)) && !t.IsAbstract)
            .ToList();
        // Kinds publish their id as EventId; one that does not still gets the id of its type.
        var ids = kinds.Select(t => t.GetField("EventId")?.GetValue(null) as int? ?? EventRecord.IdOf(t)).ToList();

        Assert.Equal(7, kinds.Count(t => t.Assembly == typeof(PrivacyEventArgs).Assembly));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(PaymentEndEventArgs.EventId, new PaymentEndEventArgs().Id);
    }

    [Fact]
    public void Records_whose_Clear_keeps_the_field_come_back_from_the_pool_still_holding_it()
    {
        // Senders must fill every field: a reused record may still say true.
        Assert.True(Reuse(PrivacyEventArgs.Create(true)).IsAgree);
        Assert.True(Reuse(LoginCompleteEventArgs.Create(true)).Success);
        Assert.True(Reuse(HeartbeatValidEventArgs.Create(true)).Valid);
        Assert.True(Reuse(AppChangeEventArgs.Create(true)).IsShow);
    }

    [Fact]
    public void Records_whose_Clear_resets_come_back_empty()
    {
        Assert.False(Reuse(ShowSplashAdFinishedEventArgs.Create(true)).IsFinished);

        var payment = Reuse(PaymentEndEventArgs.Create("order-7", true));
        Assert.False(payment.IsSuccess);
        Assert.Equal("", payment.PayId);

        var video = Reuse(RewardedVideoAdEventArgs.Create("reward:coins", true));
        Assert.False(video.IsSuccess);
        Assert.Equal("", video.Args);
    }

    [Fact]
    public void Fill_sets_every_field_in_argument_order()
    {
        var payment = RecordPool.Acquire<PaymentEndEventArgs>().Fill("p1", true);
        var video = RecordPool.Acquire<RewardedVideoAdEventArgs>().Fill("a1", false);

        Assert.Equal(("p1", true), (payment.PayId, payment.IsSuccess));
        Assert.Equal(("a1", false), (video.Args, video.IsSuccess));
        Assert.False(new AppChangeEventArgs().Fill(false).IsShow);
    }

    // Releases the record as the event service does after dispatch, then acquires one of the same kind.
    private static T Reuse<T>(T record) where T : EventRecord, new()
    {
        RecordPool.Release(record);
        var again = RecordPool.Acquire<T>();
        Assert.Same(record, again);
        return again;
    }
}
