namespace BusCity.Desktop.Host;

/// <summary>
/// What the desktop host answers the game: read from the host's settings file, then overridden by the
/// command line. The defaults are a player's offline desktop game: app type 0, no ads, no heartbeat.
/// </summary>
public sealed record HostSettings
{
    /// <summary>Answer to "GetAppType": 0 offline (no ads shown), 1 advertising on, 2 overseas edition.</summary>
    public int AppType { get; init; }

    /// <summary>Answer to "InitAdSdkAtFirst": the splash ad comes before the login.</summary>
    public bool AdSdkFirst { get; init; }

    /// <summary>Answer to "MoreWonderfulAllowed".</summary>
    public bool MoreGamesAllowed { get; init; }

    /// <summary>Answer to "GetAppLanguage" (a language number: 8 simplified Chinese, 9 traditional Chinese, 14 English, 28 Korean); null answers the game's own language.</summary>
    public int? Language { get; init; }

    /// <summary>Web address "MoreWonderful" opens; empty shows the host's own page of games instead.</summary>
    public string MoreGamesUrl { get; init; } = "";

    /// <summary>
    /// For scripted runs: the consent page is agreed at once and every ad and payment ends at once with
    /// success, so nothing waits for a person. Command line only.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>
    /// The executable plays a mini-game host (--mini-game): the game gets a mini-game platform object, runs the
    /// remote switch against the switch server, and the host shows the ads that platform lets through.
    /// Command line only.
    /// </summary>
    public bool MiniGame { get; init; }

    /// <summary>True when ads are shown at all: every app type but 0, and on a mini-game host (whose switch decides).</summary>
    public bool ShowsAds => AppType != 0 || MiniGame;
}
