/*
 * Keeps samples in arrival order in a buffer of fixed size, ignoring those past its capacity, and
 * works out statistics afresh on each read.
 */
namespace Cobble.Bench;

/// <summary>Collects per-frame samples and reports the median and the 99th percentile.</summary>
internal sealed class FrameSampler(int capacity)
{
    private readonly double[] _values = new double[capacity];
    private int _count;

    public void Add(double v)
    {
        if (_count < _values.Length) _values[_count++] = v;
    }

    public ReadOnlySpan<double> Values => _values.AsSpan(0, _count);

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => _count == 0 ? 0 : _values.Take(_count).Average();

    /// <summary>
    /// Nearest rank on a sorted copy: of 10 samples, 0.5 picks the fifth smallest. Clamping covers
    /// p = 0.
    /// </summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _values.Take(_count).Order().ToArray();
        var idx = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }
}
