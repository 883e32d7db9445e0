using Cobble;

namespace TesselGame;

/// <summary>
/// The bus-selection screen: pages through the four buses with Previous and Next, stores the choice under
/// "MyBus", pans the showroom camera slowly, and starts the level stored under "MyLevel" or goes back to
/// the menu. Every visit starts at bus 1.
/// </summary>
public sealed class BusSelection : Component
{
    /// <summary>Pan limit: the camera and this marker move together until the marker's world x passes this.</summary>
    public const float PanEndX = 885f;

    /// <summary>How far the camera and marker move per frame along their own x axes.</summary>
    public const float PanStep = 0.02f;

    /// <summary>Marker moved together with the camera; its world x position bounds the pan.</summary>
    public Transform? Instialpositin;

    public SceneObject? Cam;
    public SceneObject? BUS1;
    public SceneObject? BUS2;
    public SceneObject? BUS3;
    public SceneObject? BUS4;
    public SceneObject? prevBtn;
    public SceneObject? nextBtn;
    public SceneObject? LoadingPanel;

    protected override void OnFirstFrame()
    {
        BUS1?.SetActive(true);
        BUS2?.SetActive(false);
        BUS3?.SetActive(false);
        BUS4?.SetActive(false);
        Engine.Store?.SetInt(GamePrefs.MyBus, 1);
        prevBtn?.SetActive(false);
        nextBtn?.SetActive(true);
        LoadingPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        Engine.Time.TimeScale = 1f;
        // Per frame, as the screen has always done; the pan ends once the marker passes the limit.
        if (Instialpositin != null && Instialpositin.Position.X <= PanEndX)
        {
            Cam?.Transform.Translate(Axis.X * PanStep, Space.Self);
            Instialpositin.Translate(Axis.X * PanStep, Space.Self);
        }
        // Keys as in the other menus: Esc goes back, the arrows page, Enter plays.
        var input = Engine.Input;
        if (input.GetKeyPressed(Cobble.Input.Key.Escape)) Back1();
        else if (input.GetKeyPressed(Cobble.Input.Key.Right)) Next1();
        else if (input.GetKeyPressed(Cobble.Input.Key.Left)) Prev1();
        else if (input.GetKeyPressed(Cobble.Input.Key.Enter)) Play1();
    }

    /// <summary>Next button: the following bus, up to bus 4.</summary>
    public void Next1()
    {
        if (Shown(BUS1)) Page(BUS2, 2, prev: true, next: true);
        else if (Shown(BUS2)) Page(BUS3, 3, prev: true, next: true);
        else if (Shown(BUS3)) Page(BUS4, 4, prev: true, next: false);
    }

    /// <summary>Previous button: the bus before, down to bus 1.</summary>
    public void Prev1()
    {
        if (Shown(BUS2)) Page(BUS1, 1, prev: false, next: true);
        else if (Shown(BUS3)) Page(BUS2, 2, prev: true, next: true);
        else if (Shown(BUS4)) Page(BUS3, 3, prev: true, next: true);
    }

    /// <summary>Play button: the level stored under "MyLevel" (default 1).</summary>
    public void Play1()
    {
        LoadingPanel?.SetActive(true);
        var level = GamePrefs.GetLevel(Engine);
        Engine.Scenes.Load(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}", level));
    }

    /// <summary>Back button: the menu.</summary>
    public void Back1()
    {
        LoadingPanel?.SetActive(true);
        Engine.Scenes.Load("mainMenu");
    }

    /// <summary>The bus on display now (1..4), or 0 when none is.</summary>
    public int ShownBus => Shown(BUS1) ? 1 : Shown(BUS2) ? 2 : Shown(BUS3) ? 3 : Shown(BUS4) ? 4 : 0;

    /// <summary>The bus object on display now, or null.</summary>
    public SceneObject? ShownObject => ShownBus switch { 1 => BUS1, 2 => BUS2, 3 => BUS3, 4 => BUS4, _ => null };

    private static bool Shown(SceneObject? bus) => bus != null && bus.ActiveSelf;

    /// <summary>One step: show the new bus first, store it, set the buttons, then hide the other three.</summary>
    private void Page(SceneObject? show, int number, bool prev, bool next)
    {
        show?.SetActive(true);
        Engine.Store?.SetInt(GamePrefs.MyBus, number);
        prevBtn?.SetActive(prev);
        nextBtn?.SetActive(next);
        foreach (var bus in (ReadOnlySpan<SceneObject?>)[BUS1, BUS2, BUS3, BUS4])
            if (bus != null && !ReferenceEquals(bus, show)) bus.SetActive(false);
    }
}
