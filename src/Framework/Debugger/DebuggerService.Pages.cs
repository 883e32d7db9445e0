using Cobble.Logging;

namespace Trellis.Debugger;

public sealed partial class DebuggerService
{
    /// <summary>The page on screen when the window is open (the chosen tab, down the tree).</summary>
    public IDebuggerPage? CurrentPage => _root.ShownLeaf()?.Page;

    /// <summary>
    /// Adds <paramref name="page"/> as a tab. The path's segments, separated by '/', name nested
    /// tabs ("Other/Language" puts a "Language" tab under an "Other" tab). The page is initialised at
    /// once. A taken path, an empty one or a missing page is logged and refused.
    /// </summary>
    public bool RegisterPage(string path, IDebuggerPage page)
    {
        if (page == null)
        {
            Log.Warning(LogChannel.Framework, $"debugger: no page given for '{path}'; nothing registered");
            return false;
        }
        var segments = SplitPath(path);
        if (segments.Length == 0)
        {
            Log.Warning(LogChannel.Framework, $"debugger: a page needs a path; '{path}' names none");
            return false;
        }
        var previous = CurrentPage;
        var group = _root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            var next = group.Child(segments[i]);
            if (next == null)
            {
                next = new DebuggerNode(segments[i], null, group);
                group.Children.Add(next);
            }
            else if (next.Page != null)
            {
                Log.Warning(LogChannel.Framework, $"debugger: '{path}' would go under the page '{segments[i]}'; not registered");
                return false;
            }
            group = next;
        }
        if (group.Child(segments[^1]) != null)
        {
            Log.Warning(LogChannel.Framework, $"debugger: a page is already registered at '{path}'; the first one stays");
            return false;
        }
        group.Children.Add(new DebuggerNode(segments[^1], page, group));
        try
        {
            page.Initialize();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"debugger: page '{path}' failed to initialise", ex);
        }
        SwitchShown(previous);
        return true;
    }

    /// <summary>Removes the page at <paramref name="path"/> (shutting it down) and any tab group left empty.</summary>
    public bool UnregisterPage(string path)
    {
        var node = Find(path);
        if (node?.Page == null) return false;
        var previous = CurrentPage;
        if (_isOpen && previous == node.Page)
        {
            Leave(previous);
            previous = null;
        }
        for (var n = node; n.Parent != null && (n == node || n.Children.Count == 0); n = n.Parent)
            n.Parent.Children.Remove(n);
        Shutdown(node.Page);
        SwitchShown(previous);
        return true;
    }

    /// <summary>The page registered at <paramref name="path"/>, or null.</summary>
    public IDebuggerPage? GetPage(string path) => Find(path)?.Page;

    /// <summary>Shows the tab at <paramref name="path"/> (a page or a tab group).</summary>
    public bool SelectPage(string path)
    {
        var node = Find(path);
        if (node == null) return false;
        var previous = CurrentPage;
        for (var n = node; n.Parent != null; n = n.Parent) n.Parent.Selected = n.Parent.Children.IndexOf(n);
        SwitchShown(previous);
        return true;
    }

    private void Select(DebuggerNode group, int index)
    {
        if (group.Selected == index) return;
        var previous = CurrentPage;
        group.Selected = index;
        SwitchShown(previous);
    }

    /// <summary>Tells the pages about a change of the page shown, when the window is open.</summary>
    private void SwitchShown(IDebuggerPage? previous)
    {
        var current = CurrentPage;
        if (!_isOpen || current == previous) return;
        Leave(previous);
        Enter(current);
    }

    private DebuggerNode? Find(string path)
    {
        var segments = SplitPath(path);
        if (segments.Length == 0) return null;
        var node = _root;
        foreach (var segment in segments)
        {
            node = node.Child(segment);
            if (node == null) return null;
        }
        return node;
    }

    private static string[] SplitPath(string? path) =>
        path?.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    private static void Enter(IDebuggerPage? page) => Call(page, static p => p.OnEnter(), "enter");

    private static void Leave(IDebuggerPage? page) => Call(page, static p => p.OnLeave(), "leave");

    private static void Shutdown(IDebuggerPage? page) => Call(page, static p => p.Shutdown(), "shut down");

    private static void ShutdownAll(DebuggerNode node)
    {
        foreach (var child in node.Children)
        {
            if (child.Page != null) Shutdown(child.Page);
            else ShutdownAll(child);
        }
    }

    private static void Call(IDebuggerPage? page, Action<IDebuggerPage> hook, string what)
    {
        if (page == null) return;
        try
        {
            hook(page);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"debugger: page '{page.Title}' failed to {what}", ex);
        }
    }
}
