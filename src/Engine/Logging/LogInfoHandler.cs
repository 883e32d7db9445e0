/*
 * Ties string interpolation to the log filter: the compiler runs a constructor first and makes the
 * append calls only if isEnabled comes back true. Both constructors end in the one taking a
 * channel, which asks Log once and keeps the answer in IsEnabled. The appends then fill _inner,
 * and ToStringAndClear finishes the message.
 */
using System.Runtime.CompilerServices;

namespace Cobble.Logging;

/// <summary>
/// Builds an interpolated message for <see cref="Log.Info(ref LogInfoHandler)"/> only when info lines
/// on that channel are enabled, so a filtered-out call formats and allocates nothing.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogInfoHandler
{
    private DefaultInterpolatedStringHandler _inner;

    public LogInfoHandler(int literalLength, int formattedCount, out bool isEnabled)
        : this(literalLength, formattedCount, Log.DefaultChannel, out isEnabled)
    {
    }

    public LogInfoHandler(int literalLength, int formattedCount, LogChannel channel, out bool isEnabled)
    {
        isEnabled = Log.IsEnabled(LogLevel.Info, channel);
        IsEnabled = isEnabled;
        // A disabled handler keeps a default _inner, so no buffer is rented for a message that
        // gets no appends.
        _inner = isEnabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal bool IsEnabled { get; }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>
    /// Ends the handler's use: the text is returned and the rented buffer goes back to the pool.
    /// </summary>
    internal string ToStringAndClear() => _inner.ToStringAndClear();
}
