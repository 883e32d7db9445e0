namespace Trellis.Download;

/// <summary>Bytes per second over about the last second, from per-frame byte counts; allocation free.</summary>
internal sealed class DownloadSpeedMeter
{
    private const int BucketCount = 16;
    private const float BucketSeconds = 0.125f;
    private const float WindowSeconds = 1f;

    private readonly long[] _bytes = new long[BucketCount];
    private readonly float[] _seconds = new float[BucketCount];
    private int _current;

    public float BytesPerSecond { get; private set; }

    /// <summary>Counts <paramref name="bytes"/> received over a frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Add(long bytes, float deltaSeconds)
    {
        _bytes[_current] += bytes;
        _seconds[_current] += Math.Max(0f, deltaSeconds);
        // Newest buckets first, until they cover the window.
        long totalBytes = 0;
        var totalSeconds = 0f;
        for (var i = 0; i < BucketCount && totalSeconds < WindowSeconds; i++)
        {
            var b = (_current - i + BucketCount) % BucketCount;
            totalBytes += _bytes[b];
            totalSeconds += _seconds[b];
        }
        BytesPerSecond = totalSeconds > 0f ? totalBytes / totalSeconds : 0f;
        if (_seconds[_current] >= BucketSeconds)
        {
            _current = (_current + 1) % BucketCount;
            _bytes[_current] = 0;
            _seconds[_current] = 0f;
        }
    }
}
