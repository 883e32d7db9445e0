namespace Trellis.Debugger;

/// <summary>
/// A page of the debugger window. The window calls <see cref="Initialize"/> when the page is
/// registered and <see cref="Shutdown"/> when it is removed or the window goes; <see cref="OnEnter"/>
/// and <see cref="OnLeave"/> when the page becomes visible or hidden (tab change, window opened or
/// closed); <see cref="OnUpdate"/> every frame and <see cref="OnDraw"/> every drawn frame while visible.
/// </summary>
public interface IDebuggerPage
{
    /// <summary>Heading shown above the page (the tab is named by the page's path).</summary>
    string Title { get; }

    void Initialize();

    void OnEnter();

    void OnLeave();

    /// <param name="elapseSeconds">Game seconds of this frame.</param>
    /// <param name="realElapseSeconds">Real seconds of this frame.</param>
    void OnUpdate(float elapseSeconds, float realElapseSeconds);

    /// <summary>Draws the page through the window's immediate-mode <paramref name="canvas"/>.</summary>
    void OnDraw(DebuggerCanvas canvas);

    void Shutdown();
}
