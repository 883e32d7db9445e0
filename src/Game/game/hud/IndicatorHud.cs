/*
 * Creates two arrow texts on the first frame, then recolours them late in each frame from the side
 * and lamp state of the bus that the route guide follows. The guide's bus can change or be null,
 * so the indicators are cached per bus and looked up again on a change.
 */
using System.Numerics;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// Two arrows beside the HUD's next-target panel that blink with the player's bus's indicators
/// (<see cref="BusIndicators"/>). Built at start; steady frames only switch the arrows' colours.
/// </summary>
public sealed class IndicatorHud : Component
{
    public RouteGuide? guide;

    private static readonly Color Lit = new(80, 230, 120);
    private static readonly Color Dim = new(255, 255, 255, 40);

    [RuntimeState] private UiText? _left, _right;
    [RuntimeState] private BusIndicators? _indicators;
    [RuntimeState] private Transform? _bus;

    protected override void OnFirstFrame()
    {
        guide ??= GetComponent<RouteGuide>() ?? Engine.FindFirst<RouteGuide>();
        var hud = Owner.FindChild("HUD")?.Transform ?? Transform;
        _left = Arrow(hud, "Indicator Left", "◀", -268f);
        _right = Arrow(hud, "Indicator Right", "▶", 268f);
    }

    private UiText Arrow(Transform hud, string name, string glyph, float x)
    {
        // Anchors and pivot share the top-centre point, so x offsets of -268 and 268 mirror the
        // arrows about the parent's middle.
        var top = new Vector2(0.5f, 0f);
        var o = UiBuild.Rect(Engine, hud, name, top, top, top, new Vector2(x, 22f), new Vector2(56f, 56f));
        return UiBuild.Text(Engine, o, glyph, 44f, Dim);
    }

    protected override void OnLateFrame()
    {
        var bus = guide?.Bus;
        // A null bus also clears the cached indicators, so the fallbacks below dim both arrows.
        if (!ReferenceEquals(bus, _bus))
        {
            _bus = bus;
            _indicators = bus?.Owner.GetComponent<BusIndicators>();
        }
        var side = _indicators?.Side ?? IndicatorSide.Off;
        var on = _indicators?.LampOn ?? false;
        Show(_left, side == IndicatorSide.Left && on);
        Show(_right, side == IndicatorSide.Right && on);
    }

    private static void Show(UiText? arrow, bool lit)
    {
        if (arrow == null) return;
        var color = lit ? Lit : Dim;
        // Assigns only on a change, so a steady lamp leaves the text untouched.
        if (!arrow.Color.Equals(color)) arrow.Color = color;
    }
}
