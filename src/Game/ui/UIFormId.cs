namespace TesselGame;

/// <summary>Ids of the forms that are opened by id: the rows of the UIForm data table.</summary>
public enum UIFormId : byte
{
    Undefined = 0,

    /// <summary>The dialog with one, two or three buttons.</summary>
    DialogForm = 1,

    /// <summary>The logo splash of the start-up.</summary>
    SplashForm = 100,

    /// <summary>The privacy consent (or, opened without a procedure, the privacy information page).</summary>
    PrivacyForm = 101,

    /// <summary>The health-gaming notice.</summary>
    HealthForm = 102,

    /// <summary>The blocking notice shown while the heartbeat cannot reach the server.</summary>
    NetworkTipsForm = 103,
}
