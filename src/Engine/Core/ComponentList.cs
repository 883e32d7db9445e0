namespace Cobble;

/// <summary>
/// A list of components that is safe to change while it is being walked: additions wait for the
/// next walk, removals are compacted afterwards. Walking allocates nothing.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = [];
    private bool _needsCompact;

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    public void MarkRemoved() => _needsCompact = true;

    // Made with the list (as the engine starts), not at the first compaction, which may come in play.
    private readonly Predicate<Component> _isDestroyed = static c => c.IsDestroyed;

    public void Compact()
    {
        if (!_needsCompact) return;
        _items.RemoveAll(_isDestroyed);
        _needsCompact = false;
    }
}
