namespace Trellis.Debugger;

/// <summary>A tab of the debugger window: a page, or a group of tabs (one segment of a registration path).</summary>
internal sealed class DebuggerNode(string name, IDebuggerPage? page, DebuggerNode? parent)
{
    public string Name { get; } = name;
    public IDebuggerPage? Page { get; } = page;
    public DebuggerNode? Parent { get; } = parent;
    public List<DebuggerNode> Children { get; } = [];

    /// <summary>Index of the child shown (groups).</summary>
    public int Selected;

    /// <summary>Scroll offset of the page in pixels.</summary>
    public float Scroll;

    /// <summary>The page threw while drawing; logged once.</summary>
    public bool Faulted;

    public DebuggerNode? Child(string childName)
    {
        for (var i = 0; i < Children.Count; i++)
            if (string.Equals(Children[i].Name, childName, StringComparison.Ordinal)) return Children[i];
        return null;
    }

    /// <summary>The page shown when this tab is chosen: its own, or that of the chosen child, down the tree.</summary>
    public DebuggerNode? ShownLeaf()
    {
        var node = this;
        while (node.Page == null)
        {
            if (node.Children.Count == 0) return null;
            node = node.Children[Math.Clamp(node.Selected, 0, node.Children.Count - 1)];
        }
        return node;
    }
}
