namespace TesselGame;

/// <summary>
/// The app's identity towards the switch server and the advertising and mini-game hosts. Parsed once at
/// launch from the JSON text asset of <see cref="BuiltinDataComponent"/>; member names match the property
/// names exactly. A new record has every text and list absent and every bool false.
/// </summary>
public sealed class MiniGameInfo
{
    /// <summary>Game version reported to the switch server.</summary>
    public string? GameVersion { get; set; }

    /// <summary>The game's id at the switch server.</summary>
    public string? GameId { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? AppId { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? UmaKey { get; set; }

    /// <summary>Banner ad unit id; carried, not read.</summary>
    public string? BannerId { get; set; }

    /// <summary>Interstitial ad unit id; carried, not read.</summary>
    public string? InterstitialId { get; set; }

    /// <summary>Native ad unit ids; carried, not read.</summary>
    public List<string>? NativeId { get; set; }

    /// <summary>Rewarded-video ad unit id; carried, not read.</summary>
    public string? RewardId { get; set; }

    /// <summary>Carried; not read.</summary>
    public List<string>? PushBoxId { get; set; }

    /// <summary>Carried; not read.</summary>
    public List<string>? NativeBannerId { get; set; }

    /// <summary>On mini-game hosts, a listed test device has the switch on whatever the server decides.</summary>
    public bool IsUseTestDev { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? ShareId { get; set; }

    /// <summary>Region names of this build: a user whose province or city contains one is area-limited.</summary>
    public List<string>? Areas { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? DfSw { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? ShareTitle { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? ShareDesc { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? ShareTexturePath { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? SwUrlTestLocal { get; set; }
}
