using Cobble.Logging;

namespace Trellis.DataNodes;

/// <summary>
/// A tree of named data nodes with values of any type, addressed by paths such as "Player.Bus.Colour"
/// ('/' works as a separator too). Paths are read relative to the root, or to a given node.
/// Lookups of existing nodes allocate nothing.
/// </summary>
public sealed class DataNodeService : FrameworkService
{
    /// <summary>The nameless top of the tree.</summary>
    public DataTreeNode Root { get; } = new("", null);

    /// <summary>The node at <paramref name="path"/> (from <paramref name="from"/> or the root), or null. An empty path is the start node itself.</summary>
    public DataTreeNode? GetNode(string path, DataTreeNode? from = null)
    {
        var node = from ?? Root;
        if (string.IsNullOrEmpty(path)) return node;
        var rest = path.AsSpan();
        while (node != null)
        {
            var cut = rest.IndexOfAny('.', '/');
            var part = cut < 0 ? rest : rest[..cut];
            if (part.IsEmpty) return null;
            node = node.FindChild(part);
            if (cut < 0) return node;
            rest = rest[(cut + 1)..];
        }
        return null;
    }

    /// <summary>The node at <paramref name="path"/>, making the missing nodes on the way. Null (and a warning) for a path with an empty part.</summary>
    public DataTreeNode? GetOrAddNode(string path, DataTreeNode? from = null)
    {
        var node = from ?? Root;
        if (string.IsNullOrEmpty(path)) return node;
        var rest = path.AsSpan();
        while (true)
        {
            var cut = rest.IndexOfAny('.', '/');
            var part = cut < 0 ? rest : rest[..cut];
            if (part.IsEmpty)
            {
                Log.Warning(LogChannel.Framework, $"data nodes: path '{path}' has an empty part");
                return null;
            }
            node = node.FindChild(part) ?? node.AddChild(part.ToString());
            if (cut < 0) return node;
            rest = rest[(cut + 1)..];
        }
    }

    /// <summary>Removes the node at <paramref name="path"/> and everything below it. The start node itself cannot be removed.</summary>
    public bool RemoveNode(string path, DataTreeNode? from = null)
    {
        var node = string.IsNullOrEmpty(path) ? null : GetNode(path, from);
        return node?.Parent != null && node.Parent.RemoveChild(node.Name);
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>, making the nodes on the way.</summary>
    public void SetData<T>(string path, T value, DataTreeNode? from = null) => GetOrAddNode(path, from)?.SetValue(value);

    /// <summary>The value at <paramref name="path"/> when there is one of type <typeparamref name="T"/>; else <paramref name="fallback"/>.</summary>
    public T? GetData<T>(string path, T? fallback = default, DataTreeNode? from = null)
    {
        var node = GetNode(path, from);
        return node != null ? node.GetValue(fallback) : fallback;
    }

    public bool HasData(string path, DataTreeNode? from = null) => GetNode(path, from)?.HasValue ?? false;

    /// <summary>Empties the whole tree.</summary>
    public void Clear() => Root.Clear();

    protected override void OnDestroyed()
    {
        Root.Clear();
        base.OnDestroyed();
    }
}
