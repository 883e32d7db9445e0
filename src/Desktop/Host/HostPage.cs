namespace BusCity.Desktop.Host;

/// <summary>One page the host shows: what it says, its buttons and, for timed pages, the seconds left.</summary>
public sealed class HostPage
{
    internal HostPage(HostPageKind kind, string title, string body, string argument, float seconds, params HostButton[] buttons)
    {
        Kind = kind;
        Title = title;
        Body = body;
        Argument = argument;
        Remaining = seconds;
        Buttons = buttons;
    }

    public HostPageKind Kind { get; }

    public string Title { get; }

    public string Body { get; internal set; }

    /// <summary>The request's text the outcome carries back: the reward item or the payment id.</summary>
    public string Argument { get; }

    /// <summary>Real seconds until the page ends by itself; 0 for pages that wait for a button.</summary>
    public float Remaining { get; internal set; }

    public IReadOnlyList<HostButton> Buttons { get; internal set; }

    /// <summary>True for pages that cover the game and take every click.</summary>
    public bool IsModal => Kind is not (HostPageKind.Banner or HostPageKind.Native or HostPageKind.NativeIcon);

    /// <summary>True once the user refused consent (the page then explains and offers to quit).</summary>
    public bool Declined { get; internal set; }

    /// <summary>Bumped whenever the text or buttons change, so the drawing can lay the page out again.</summary>
    public int Revision { get; internal set; }

    /// <summary>The drawing's cached layout of the body.</summary>
    internal object? Layout { get; set; }
}
