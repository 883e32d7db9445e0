using Cobble;

namespace Trellis.Entities;

/// <summary>
/// Base of an entity's behaviour: a component on the root of the entity's instance (taken from the
/// template, or added by the entity service when the template lacks it). The service calls the hooks;
/// overrides should call the base first. The service shows the instance before <see cref="OnShow"/>
/// and hides it after <see cref="OnHide"/>.
/// </summary>
public abstract class EntityController : Component
{
    /// <summary>The entity record; set before <see cref="OnInit"/>.</summary>
    public Entity Entity { get; internal set; } = null!;

    /// <summary>True while the entity is shown.</summary>
    public bool Available { get; internal set; }

    /// <summary>Once per instance, when it is first made.</summary>
    protected internal virtual void OnInit(object? userData) { }

    /// <summary>When a hidden instance goes back to the service's pool.</summary>
    protected internal virtual void OnRecycle() { }

    /// <summary>Each time the entity is shown (a new or a reused instance).</summary>
    protected internal virtual void OnShow(object? userData) { }

    /// <summary>When the entity is hidden; <paramref name="isShutdown"/> is true when the service itself is going away.</summary>
    protected internal virtual void OnHide(bool isShutdown, object? userData) { }

    /// <summary>Every frame while shown, with the frame's game and real seconds.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
}
