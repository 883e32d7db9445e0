namespace BusCity.Desktop.Host;

/// <summary>The host's command-line options: each one given replaces the settings file's value.</summary>
public sealed record HostOverrides
{
    /// <summary>--app-type N.</summary>
    public int? AppType { get; init; }

    /// <summary>--ad-sdk-first.</summary>
    public bool AdSdkFirst { get; init; }

    /// <summary>--more-games.</summary>
    public bool MoreGames { get; init; }

    /// <summary>--language N.</summary>
    public int? Language { get; init; }

    /// <summary>--no-host: the game runs without a host and every bridge call fails.</summary>
    public bool NoHost { get; init; }

    /// <summary>--unattended: consent agreed and every ad and payment ended with success at once.</summary>
    public bool Unattended { get; init; }

    /// <summary>--mini-game: the executable plays a mini-game host.</summary>
    public bool MiniGame { get; init; }

    /// <summary>--switch-server URL: the switch server's address for this run instead of the build's.</summary>
    public string? SwitchServer { get; init; }

    /// <summary>The file's settings with the options given here laid over them.</summary>
    public HostSettings ApplyTo(HostSettings file) => file with
    {
        AppType = AppType ?? file.AppType,
        AdSdkFirst = AdSdkFirst || file.AdSdkFirst,
        MoreGamesAllowed = MoreGames || file.MoreGamesAllowed,
        Language = Language ?? file.Language,
        Unattended = Unattended,
        MiniGame = MiniGame,
    };
}
