using System.Diagnostics;
using Cobble;
using Cobble.Assets;
using Cobble.Audio;
using Cobble.Logging;
using Cobble.Rendering;
using Cobble.UI;

namespace Trellis.Resources;

public sealed partial class ResourceService
{
    /// <summary>
    /// Loads an asset without blocking: <paramref name="assetName"/> is a path in the asset tree, with or without the
    /// leading "Assets/"; <paramref name="assetType"/> is one the engine's store loads (TextAsset, byte[], Texture,
    /// FontAsset, AudioClip, SceneObject for templates). The result arrives through <paramref name="callbacks"/> on a
    /// later frame, with <paramref name="userData"/>; among loads that finish in the same frame, higher
    /// <paramref name="priority"/> comes first. In the updatable modes a verified downloaded copy wins over the shipped
    /// one, here as for every other load through the engine's store (see <see cref="VerifiedResources"/>).
    /// </summary>
    public void LoadAsset(string assetName, Type assetType, int priority, LoadAssetCallbacks callbacks, object? userData = null)
    {
        if (callbacks?.Success == null)
        {
            Log.Error(LogChannel.Framework, $"resource loader: load of '{assetName}' without a success callback ignored");
            return;
        }
        assetName ??= "";
        var started = Stopwatch.GetTimestamp();
        var name = ResourceName.FromAssetName(assetName);
        if (!ResourceName.IsValid(name, out var problem))
        {
            FailLater(assetName, LoadAssetStatus.NotExist, $"asset name '{assetName}' refused: {problem}", callbacks, userData);
            return;
        }
        if (assetType == null || !AssetStore.IsSupportedType(assetType))
        {
            FailLater(assetName, LoadAssetStatus.TypeError, $"there is no loader for assets of type {assetType?.Name ?? "(none)"}", callbacks, userData);
            return;
        }
        var store = Engine.Assets;
        void Failed(string error) => Deliver(callbacks, assetName, null, StatusOf(error), error, started, userData);
        if (assetType == typeof(TextAsset)) store.LoadAsync<TextAsset>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
        else if (assetType == typeof(byte[])) store.LoadAsync<byte[]>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
        else if (assetType == typeof(Texture)) store.LoadAsync<Texture>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
        else if (assetType == typeof(FontAsset)) store.LoadAsync<FontAsset>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
        else if (assetType == typeof(AudioClip)) store.LoadAsync<AudioClip>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
        else store.LoadAsync<SceneObject>(name, a => Deliver(callbacks, assetName, a, default, null, started, userData), Failed, priority);
    }

    /// <summary><see cref="LoadAsset(string, Type, int, LoadAssetCallbacks, object?)"/> with the type told by the file's extension (<see cref="AssetTypeOf"/>).</summary>
    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks callbacks, object? userData = null) =>
        LoadAsset(assetName, AssetTypeOf(assetName ?? ""), priority, callbacks, userData);

    /// <summary>
    /// True when the asset can be loaded: a verified downloaded copy in the updatable modes, else a shipped file (from
    /// the package manifest when there is one, else by looking at the asset folder).
    /// </summary>
    public bool HasAsset(string assetName)
    {
        var name = ResourceName.FromAssetName(assetName ?? "");
        if (!ResourceName.IsValid(name, out _)) return false;
        if (EditorResourceMode) return Engine.Assets.Exists(name);
        if (UsesReadWritePath && _verified.Contains(name)) return true;
        var package = Local.Package;
        return package != null ? package.Contains(name) || Engine.Assets.Exists(name) : Engine.Assets.Exists(name);
    }

    /// <summary>The asset type a file extension stands for: .png/.jpg texture, .ttf/.otf font, .wav/.ogg/.mp3 clip, .tmpl template, .bytes bytes, anything else text.</summary>
    public static Type AssetTypeOf(string assetName)
    {
        var ext = Path.GetExtension(assetName.AsSpan());
        if (ext.Equals(".png", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)) return typeof(Texture);
        if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return typeof(FontAsset);
        if (AudioFormats.FromExtension(ext.ToString()) != AudioFormat.Unknown) return typeof(AudioClip);
        if (ext.Equals(".tmpl", StringComparison.OrdinalIgnoreCase)) return typeof(SceneObject);
        if (ext.Equals(".bytes", StringComparison.OrdinalIgnoreCase)) return typeof(byte[]);
        return typeof(TextAsset);
    }

    // The engine's store words a missing file this way; everything else is a read or decode problem.
    private static LoadAssetStatus StatusOf(string error) =>
        error.Contains("does not exist", StringComparison.Ordinal) || error.Contains("refused", StringComparison.Ordinal)
            ? LoadAssetStatus.NotExist
            : LoadAssetStatus.AssetError;

    private void FailLater(string assetName, LoadAssetStatus status, string error, LoadAssetCallbacks callbacks, object? userData)
    {
        var started = Stopwatch.GetTimestamp();
        Engine.Post(() => Deliver(callbacks, assetName, null, status, error, started, userData));
    }

    private void Deliver(LoadAssetCallbacks callbacks, string assetName, object? asset, LoadAssetStatus status, string? error, long started, object? userData)
    {
        if (IsDestroyed) return;
        try
        {
            if (error == null)
            {
                callbacks.Success(assetName, asset!, (float)Stopwatch.GetElapsedTime(started).TotalSeconds, userData);
                return;
            }
            Log.Warning(LogChannel.Framework, $"resource loader: {error}");
            callbacks.Failure?.Invoke(assetName, status, error, userData);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"resource loader: exception in a load callback of '{assetName}'", ex);
        }
    }
}
