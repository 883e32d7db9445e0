namespace Trellis.DataNodes;

/// <summary>
/// A named node of the data tree: an optional value of any type and named children. Names hold no
/// '.' or '/', which separate the parts of a path.
/// </summary>
public sealed class DataTreeNode
{
    private readonly List<DataTreeNode> _children = [];
    private object? _value;

    internal DataTreeNode(string name, DataTreeNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The node's own name; empty for the root.</summary>
    public string Name { get; }

    /// <summary>The node above, or null for the root (and for a node removed from the tree).</summary>
    public DataTreeNode? Parent { get; private set; }

    /// <summary>The path from the root, e.g. "Player.Score"; empty for the root.</summary>
    public string FullName => Parent == null || Parent.Parent == null ? Name : Parent.FullName + "." + Name;

    public IReadOnlyList<DataTreeNode> Children => _children;

    public int ChildCount => _children.Count;

    public bool HasValue { get; private set; }

    /// <summary>The stored value, or null.</summary>
    public object? Value => _value;

    /// <summary>The type of the stored value, or null when there is none.</summary>
    public Type? ValueType => _value?.GetType();

    /// <summary>Stores <paramref name="value"/>, replacing what was there.</summary>
    public void SetValue<T>(T value)
    {
        _value = value;
        HasValue = true;
    }

    /// <summary>The value when it is a <typeparamref name="T"/>; otherwise <paramref name="fallback"/>.</summary>
    public T? GetValue<T>(T? fallback = default) => _value is T t ? t : fallback;

    /// <summary>True (and the value) when the node holds a <typeparamref name="T"/>.</summary>
    public bool TryGetValue<T>(out T value)
    {
        if (_value is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    public void ClearValue()
    {
        _value = null;
        HasValue = false;
    }

    /// <summary>The child of this name, or null.</summary>
    public DataTreeNode? GetChild(string name) => name == null ? null : FindChild(name.AsSpan());

    /// <summary>The child of this name, made when missing. Null for a name that is empty or holds '.' or '/'.</summary>
    public DataTreeNode? GetOrAddChild(string name)
    {
        if (!IsValidName(name)) return null;
        return FindChild(name.AsSpan()) ?? AddChild(name);
    }

    /// <summary>Removes the child of this name and everything below it.</summary>
    public bool RemoveChild(string name)
    {
        var child = GetChild(name);
        if (child == null) return false;
        _children.Remove(child);
        child.Parent = null;
        return true;
    }

    /// <summary>Drops the value and every child.</summary>
    public void Clear()
    {
        ClearValue();
        foreach (var c in _children) c.Parent = null;
        _children.Clear();
    }

    public override string ToString() => HasValue ? $"{FullName} = {_value}" : FullName;

    /// <summary>True for a name a node can have: not empty, no '.' and no '/'.</summary>
    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && name.IndexOfAny(Separators) < 0;

    internal static readonly char[] Separators = ['.', '/'];

    internal DataTreeNode? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i].Name)) return _children[i];
        return null;
    }

    internal DataTreeNode AddChild(string name)
    {
        var child = new DataTreeNode(name, this);
        _children.Add(child);
        return child;
    }
}
