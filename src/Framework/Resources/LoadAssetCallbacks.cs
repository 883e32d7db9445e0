namespace Trellis.Resources;

/// <summary>An asset arrived; <paramref name="duration"/> is real seconds from the request.</summary>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);

/// <summary>An asset load failed; <paramref name="errorMessage"/> is for logs.</summary>
public delegate void LoadAssetFailureCallback(string assetName, LoadAssetStatus status, string errorMessage, object? userData);

/// <summary>What to call when an asset load ends. Build it once and pass it with every request.</summary>
public sealed record LoadAssetCallbacks(LoadAssetSuccessCallback Success, LoadAssetFailureCallback? Failure = null);
