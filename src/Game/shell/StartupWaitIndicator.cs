using System.Numerics;
using Cobble;
using Cobble.UI;
using Trellis.Procedures;

namespace TesselGame;

/// <summary>
/// "Please wait" in the game's language, with running dots, whenever a start-up step has shown nothing for more
/// than a second (a login without an answer, a form that failed to open, a slow load), so the screen never looks
/// hung. It stays away while a form is open (the logo splash, the health notice, the consent form, the update
/// forms), while the player is asked for consent or a splash ad runs (the host's pages are on screen then), on
/// the launch error screen, and once the menu or a level runs. Lives on the root object.
/// </summary>
public sealed class StartupWaitIndicator : Component
{
    /// <summary>Name of the indicator's top object.</summary>
    public const string ObjectName = "Startup Wait Indicator";

    /// <summary>Text key in the built-in dictionary (it shows before the other dictionaries load).</summary>
    public const string TextKey = "Startup.PleaseWait";

    /// <summary>Real seconds a step may show nothing before the indicator appears.</summary>
    public float DelaySeconds = 1f;

    // Below the launch error screen, above the start-up's own canvases.
    private const int SortingOrder = 29000;

    [RuntimeState] private Procedure? _procedure;
    [RuntimeState] private double _since;
    [RuntimeState] private SceneObject? _root;
    [RuntimeState] private UiText? _text;
    [RuntimeState] private string[] _frames = [];
    [RuntimeState] private string? _framesFor;
    [RuntimeState] private bool _done;

    /// <summary>True while the indicator is on screen.</summary>
    public bool IsShowing => _root is { ActiveSelf: true };

    protected override void OnLateFrame()
    {
        if (_done) return;
        var now = Engine.Time.UnscaledTime;
        var current = GameEntry.Procedure?.CurrentProcedure;
        if (current is ProcedureMenu or ProcedureMain or ProcedureFreeGame)
        {
            // The game runs: the start-up is over for this run.
            _done = true;
            _root?.SetActive(false);
            return;
        }
        if (!ReferenceEquals(current, _procedure))
        {
            _procedure = current;
            _since = now;
        }
        var show = current != null && now - _since > DelaySeconds && ShowsNothing(current);
        if (!show)
        {
            if (IsShowing) _root!.SetActive(false);
            return;
        }
        if (_root == null) Build();
        if (!_root!.ActiveSelf) _root.SetActive(true);
        var frames = Frames();
        _text!.Text = frames[(int)((now - _since) * 2.0) % frames.Length];
        // The main font arrives during the start-up (and a resource update may replace it); until then the
        // built-in font draws the English text. Never keep a font the loader has let go of.
        if (UGuiForm.MainFont is { } font && !ReferenceEquals(_text.Font, font)) _text.Font = font;
    }

    // Nothing else tells the player what happens: no form, no host page, no error screen.
    private bool ShowsNothing(Procedure current)
    {
        if (current is ProcedurePrivacy or ProcedureSplashAd) return false;
        if ((GameEntry.UI?.FormCount ?? 0) > 0) return false;
        return Engine.Find(LaunchErrorScreen.ObjectName) == null;
    }

    // "Please wait" with zero to three dots, made again only when the language changes.
    private string[] Frames()
    {
        var font = UGuiForm.MainFont;
        var localized = GameEntry.Localization?.GetRawString(TextKey);
        // Without the main font only Latin letters draw, so the English text stands in.
        var text = localized != null && (font != null || IsLatin(localized)) ? localized : "Please wait";
        if (!ReferenceEquals(text, _framesFor))
        {
            _framesFor = text;
            _frames = [text + "   ", text + ".  ", text + ".. ", text + "..."];
        }
        return _frames;
    }

    private static bool IsLatin(string text)
    {
        foreach (var c in text)
            if (c > 0x24F) return false;
        return true;
    }

    private void Build()
    {
        _root = Engine.CreateObject(ObjectName, Owner.Transform);
        _root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _root.AddComponent<UiRect>().StretchToParent();

        var pill = Engine.CreateObject("Panel", _root.Transform);
        var pillRect = pill.AddComponent<UiRect>();
        pillRect.AnchorMin = pillRect.AnchorMax = new Vector2(0.5f, 0.86f);
        pillRect.SizeDelta = new Vector2(420f, 64f);
        var image = pill.AddComponent<UiImage>();
        image.Color = new Color(30, 34, 44, 220);
        image.CornerRadius = 32f;

        var label = Engine.CreateObject("Text", pill.Transform);
        label.AddComponent<UiRect>().StretchToParent();
        _text = label.AddComponent<UiText>();
        _text.FontSize = 28f;
        _text.Alignment = TextAlignment.Center;
        _text.Color = new Color(235, 238, 245);
        if (UGuiForm.MainFont is { } font) _text.Font = font;
    }
}
