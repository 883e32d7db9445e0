namespace Cobble.Assets;

/// <summary>One <see cref="AssetStore.LoadAsync{T}"/> request on its way: read in the background, finished on the main thread.</summary>
internal sealed class PendingAssetLoad
{
    public PendingAssetLoad(Type type, string path, int priority, long sequence, Action<object> onSuccess, Action<string> onFailure)
    {
        Type = type;
        Path = path;
        Priority = priority;
        Sequence = sequence;
        OnSuccess = onSuccess;
        OnFailure = onFailure;
    }

    public Type Type { get; }
    public string Path { get; }

    /// <summary>The file read for it (the shipped one or a redirect's), set before the read starts.</summary>
    public string FullPath { get; set; } = "";
    public int Priority { get; }

    /// <summary>Order of the request, to keep equal priorities first come, first served.</summary>
    public long Sequence { get; }

    public Action<object> OnSuccess { get; }
    public Action<string> OnFailure { get; }

    /// <summary>The file's bytes once read; null when the asset was already cached or the read failed.</summary>
    public byte[]? Bytes { get; set; }

    /// <summary>Why the request failed before decoding, or null.</summary>
    public string? Error { get; set; }

    /// <summary>Higher priority first, then request order.</summary>
    public static int CompareForDelivery(PendingAssetLoad a, PendingAssetLoad b)
    {
        var byPriority = b.Priority.CompareTo(a.Priority);
        return byPriority != 0 ? byPriority : a.Sequence.CompareTo(b.Sequence);
    }
}
