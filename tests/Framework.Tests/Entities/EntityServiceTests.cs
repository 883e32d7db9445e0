/*
 * Checks how EntityService shows, hides, pools and refuses entities, using one template and one
 * group called "Props". The constructor sets up the services and an EventCapture that turns show
 * and hide events into text lines. CountingEntityController records the hooks that ran on an
 * instance, so tests compare its Calls list and the captured lines with what they expect. A first
 * show needs frames to load, while a show served from the pool is complete when the call returns.
 */
using Trellis.Entities;
using Trellis.Events;
using Trellis.Tests.Support;
using Trellis.Tests.UI.Harness;

namespace Trellis.Tests.Entities;

public sealed class EntityServiceTests : IDisposable
{
    private const string Crate = "Assets/GameMain/Entities/Crate.tmpl";

    private readonly FrameworkHost _host = new();
    private readonly EntityService _entities;
    private readonly EventCapture _capture;

    public EntityServiceTests()
    {
        var events = _host.Add<EventService>();
        _entities = _host.AddConfigured<EntityService>(s => s.Groups.Add(new EntityGroupSettings { Name = "Props" }));
        // The engine is given the path without the "Assets/" prefix that the Crate constant
        // carries.
        _host.Engine.Assets.LoadTemplate("GameMain/Entities/Crate.tmpl");
        _capture = new EventCapture(events)
            .Watch<ShowEntitySucceeded>(ShowEntitySucceeded.EventId, e => $"{e.Entity!.Id} {e.UserData}")
            .Watch<ShowEntityFailed>(ShowEntityFailed.EventId, e => $"{e.EntityId}: {e.ErrorMessage}")
            .Watch<HideEntityCompleted>(HideEntityCompleted.EventId, e => $"{e.EntityId} {e.GroupName}");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the logic of an entity that is shown by the time the method ends. A pooled instance
    /// is there at once, so a frame is stepped only if the id is still loading. A show that fails
    /// leaves no entity, and the last line then throws.
    /// </summary>
    private CountingEntityController ShowNow(int id, object? userData = null)
    {
        _entities.ShowEntity<CountingEntityController>(id, Crate, "Props", 0, userData);
        if (_entities.IsLoadingEntity(id)) _host.Frames(1);
        return (CountingEntityController)_entities.GetEntity(id)!.Logic;
    }

    [Fact]
    public void Show_loads_the_template_on_a_later_frame_and_adds_the_logic_it_lacks()
    {
        _entities.ShowEntity(7, typeof(CountingEntityController), Crate, "Props", 0, "first");
        // A loading id is not yet an entity: the two queries never both hold for it here.
        Assert.True(_entities.IsLoadingEntity(7));
        Assert.False(_entities.HasEntity(7));

        // One frame more than ShowNow uses, which leaves room for the queued success event and for
        // an update of the new logic.
        _host.Frames(2);
        var entity = _entities.GetEntity(7)!;
        var logic = Assert.IsType<CountingEntityController>(entity.Logic);
        Assert.Equal(["Init", "Show(first)"], logic.Calls);
        Assert.True(logic.Available);
        // Shown entities hang under the object of their group.
        Assert.Same(_entities.GetEntityGroup("Props")!.Object, entity.Root.Parent);
        Assert.NotNull(entity.Root.FindChild("Lid"));
        Assert.True(logic.Updates > 0);
        Assert.Equal(["ShowEntitySucceeded: 7 first"], _capture.Lines);
    }

    [Fact]
    public void Hide_pools_the_instance_and_a_show_of_the_same_asset_and_logic_reuses_it()
    {
        var logic = ShowNow(1);
        _entities.HideEntity(1, "bye");
        // Hiding takes effect within the call, so no frame is stepped before these checks.
        Assert.False(_entities.HasEntity(1));
        Assert.False(logic.Available);
        Assert.False(logic.Owner.ActiveInHierarchy);
        Assert.Equal(1, _entities.GetEntityGroup("Props")!.PooledInstanceCount);

        _entities.ShowEntity<CountingEntityController>(2, Crate, "Props");
        // No frame has run since the show, so the instance must have come from the pool.
        Assert.Same(logic, _entities.GetEntity(2)!.Logic);
        // Init appears once although the instance was shown twice: it runs per instance, not per
        // show. Recycle follows Hide when the instance enters the pool. Null user data prints as
        // "Show()".
        Assert.Equal(["Init", "Show()", "Hide(bye)", "Recycle", "Show()"], logic.Calls);

        // Another logic type does not take a pooled instance of this one.
        _entities.HideEntity(2);
        _entities.ShowEntity<OtherEntityController>(3, Crate, "Props");
        Assert.True(_entities.IsLoadingEntity(3));
        _host.Frames(1);
        Assert.IsType<OtherEntityController>(_entities.GetEntity(3)!.Logic);
        _host.Frames(1);
        Assert.Contains("HideEntityCompleted: 1 Props", _capture.Lines);
    }

    [Fact]
    public void Hiding_all_cancels_loading_shows_and_hides_every_shown_entity()
    {
        var shown = ShowNow(1);
        ShowNow(2);
        _entities.ShowEntity<CountingEntityController>(3, Crate, "Props");
        _entities.ShowEntity<CountingEntityController>(4, Crate, "Props");
        Assert.True(_entities.IsLoadingEntity(3) || _entities.HasEntity(3));

        // Loading shows are cancelled first and shown entities hidden second, so between them the
        // two calls cover both states an id can be in.
        _entities.HideAllLoadingEntities();
        _entities.HideAllLoadedEntities();
        // Frames in which a cancelled load could still finish; the count must stay at 0
        // regardless.
        _host.Frames(2);
        Assert.Equal(0, _entities.EntityCount);
        Assert.False(_entities.IsLoadingEntity(4));
        Assert.Contains("Recycle", shown.Calls);

        // Hidden instances sit in the pool until shutdown empties it.
        _entities.OnFrameworkShutdown();
        Assert.Equal(0, _entities.GetEntityGroup("Props")!.PooledInstanceCount);
    }

    /// <summary>
    /// Each row breaks one rule. Id 1 collides with the entity shown at the start of the test,
    /// EntityController itself is refused as not concrete, and string is no entity logic at all.
    /// The missing asset is named by a valid request, so its failure comes from loading.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(CountingEntityController), Crate, "Props", "entity id 1 is shown or loading already")]
    [InlineData(2, typeof(CountingEntityController), Crate, "Nowhere", "there is no entity group 'Nowhere'")]
    [InlineData(3, typeof(EntityController), Crate, "Props", "is not a concrete EntityController")]
    [InlineData(4, typeof(string), Crate, "Props", "is not a concrete EntityController")]
    [InlineData(5, typeof(CountingEntityController), "Assets/GameMain/Entities/Missing.tmpl", "Props", "does not exist")]
    public void Bad_shows_fail_with_the_reason(int id, Type logicType, string asset, string group, string reason)
    {
        ShowNow(1);
        _entities.ShowEntity(id, logicType, asset, group);
        _host.FramesUntilLoaded(() => _capture.Lines.Any(l => l.StartsWith("ShowEntityFailed", StringComparison.Ordinal)));
        var failure = Assert.Single(_capture.Lines, l => l.StartsWith("ShowEntityFailed", StringComparison.Ordinal));
        Assert.StartsWith($"ShowEntityFailed: {id}: ", failure);
        Assert.Contains(reason, failure);
        // Only the entity from ShowNow remains; a refused show adds nothing and does not disturb
        // the one already there.
        Assert.Equal(1, _entities.EntityCount);
    }
}
