namespace Trellis;

/// <summary>What follows a framework shutdown.</summary>
public enum ShutdownType
{
    /// <summary>Only the shutdown: services stop and the root object goes.</summary>
    None = 0,

    /// <summary>The first scene (build index 0) loads again and brings fresh services up.</summary>
    Restart = 1,

    /// <summary>The application ends after this frame.</summary>
    Quit = 2,
}
