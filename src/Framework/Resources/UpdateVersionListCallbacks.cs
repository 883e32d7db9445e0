namespace Trellis.Resources;

/// <summary>The version list was downloaded, checked and stored at <paramref name="downloadPath"/>.</summary>
public delegate void UpdateVersionListSuccessCallback(string downloadPath, string downloadUri);

/// <summary>The version list could not be updated; <paramref name="errorMessage"/> is for logs.</summary>
public delegate void UpdateVersionListFailureCallback(string downloadUri, string errorMessage);

/// <summary>What to call when a version list update ends. Build it once and reuse it.</summary>
public sealed record UpdateVersionListCallbacks(UpdateVersionListSuccessCallback Success, UpdateVersionListFailureCallback? Failure = null);
