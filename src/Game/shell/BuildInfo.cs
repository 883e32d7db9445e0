namespace TesselGame;

/// <summary>
/// What one build of the app is and where its servers are. Parsed once at launch from the JSON text
/// asset of <see cref="BuiltinDataComponent"/>; member names match the property names exactly. A new
/// record has every text absent, every number 0 and every bool false.
/// </summary>
public sealed class BuildInfo
{
    /// <summary>First game scene, loaded directly by name when the build is not a base game.</summary>
    public string? FirstGameSceneName { get; set; }

    /// <summary>Age rating shown on the health notice.</summary>
    public int Age { get; set; }

    /// <summary>Developer company name, used by the privacy text and the splash logo.</summary>
    public string? DevCompany { get; set; }

    /// <summary>Copyright owner shown on the health notice.</summary>
    public string? CopyrightOwner { get; set; }

    /// <summary>Software registration number shown on the health notice.</summary>
    public string? RegisterCode { get; set; }

    /// <summary>Seconds the health notice stays before the start-up goes on.</summary>
    public float HealthTime { get; set; }

    /// <summary>Heartbeat interval in seconds, handed to the heartbeat at launch.</summary>
    public int HeartbeatCdTime { get; set; }

    /// <summary>Test build: payments (and rewarded videos without simulated ads) succeed at once.</summary>
    public bool TestMode { get; set; }

    /// <summary>Advertisements are simulated with in-game dialogs.</summary>
    public bool SimAd { get; set; }

    /// <summary>Carried; not read.</summary>
    public bool UseRemoteServer { get; set; }

    /// <summary>Base address of the switch server; request addresses append a path to it.</summary>
    public string? SwUrl { get; set; }

    /// <summary>Address of the heartbeat's second check; the switch server may replace it at run time.</summary>
    public string? HeartbeatVerifyURL { get; set; }

    /// <summary>True: scenes change through the data tables and the scene loader; false: the first game scene loads by name.</summary>
    public bool IsBaseGame { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? GameVersion { get; set; }

    /// <summary>Carried; not read.</summary>
    public int InternalGameVersion { get; set; }

    /// <summary>Format of the version-list address; {0} takes the platform path.</summary>
    public string? CheckVersionUrl { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? WindowsAppUrl { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? MacOSAppUrl { get; set; }

    /// <summary>Carried; not read.</summary>
    public string? IOSAppUrl { get; set; }

    /// <summary>Store page opened when the version list demands an app update; empty opens nothing.</summary>
    public string? AndroidAppUrl { get; set; }
}
