namespace Trellis.Resources;

/// <summary>Where the resource loader takes resources from.</summary>
public enum ResourceMode
{
    /// <summary>Not set; treated as <see cref="Package"/>.</summary>
    Unspecified,

    /// <summary>Every resource ships with the app (the asset folder); nothing is downloaded.</summary>
    Package,

    /// <summary>Resources are checked against the resource server's version list and downloaded before play.</summary>
    Updatable,

    /// <summary>As <see cref="Updatable"/>; the app may also fetch resources while it plays.</summary>
    UpdatableWhilePlaying,
}
