using Cobble.Logging;
using Cobble.Rendering;

namespace Cobble.UI;

/// <summary>
/// A TTF font that loads only the glyphs the game's texts use. Labels register their characters
/// as their text changes; when new ones appear the device fonts are rebuilt (at most once per
/// frame, before drawing) with every character seen so far. Device fonts exist at a few fixed
/// pixel sizes; a label uses the smallest one at least as large as it needs, scaled down when drawn.
/// </summary>
public sealed class FontAsset : IDisposable
{
    private static readonly int[] s_pixelSizes = [16, 24, 32, 48, 64, 96];

    /// <summary>Pixel sizes the device fonts are built at.</summary>
    public static ReadOnlySpan<int> PixelSizes => s_pixelSizes;

    /// <summary>Characters every font carries from the start: Latin, Latin-1 and common (CJK) punctuation.</summary>
    private const string BaseCharacters = "、。，．！？：；（）「」『』【】《》〈〉…—–·“”‘’•€™°±×÷　～・";

    private readonly IGraphicsDevice _graphics;
    private readonly byte[] _ttf;
    private readonly HashSet<int> _codepoints = [];
    private readonly FontHandle[] _handles = new FontHandle[s_pixelSizes.Length];
    private int _usedSizes;
    private int _failedSizes;
    private bool _glyphsChanged = true;
    private bool _disposed;

    public FontAsset(IGraphicsDevice graphics, byte[] ttf, string name)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(ttf);
        _graphics = graphics;
        _ttf = ttf;
        Name = name ?? "";
        for (var c = 0x20; c <= 0x7E; c++) _codepoints.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) _codepoints.Add(c);
        AddCharacters(BaseCharacters);
        _glyphsChanged = true;
    }

    public string Name { get; }

    /// <summary>The font file it was made from.</summary>
    public ReadOnlyMemory<byte> FileBytes => _ttf;

    /// <summary>Number of characters the device fonts carry (or will after the next rebuild).</summary>
    public int CodepointCount => _codepoints.Count;

    /// <summary>Counts device font rebuilds; labels re-measure when it changes.</summary>
    public int Generation { get; private set; }

    /// <summary>True when characters or sizes were added since the last rebuild.</summary>
    public bool NeedsRebuild => !_disposed && (_glyphsChanged || HasMissingSize());

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/> (for texts shown without a label, or to preload).</summary>
    public void AddCharacters(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            // Control characters (line breaks, tabs) have no glyph.
            if (cp < 0x20 || cp is >= 0x7F and < 0xA0) continue;
            if (_codepoints.Add(cp))
            {
                _glyphsChanged = true;
                _failedSizes = 0;
            }
        }
    }

    /// <summary>Marks the size bucket for <paramref name="pixelSize"/> as needed.</summary>
    public void RequestPixelSize(float pixelSize) => _usedSizes |= 1 << SizeIndex(pixelSize);

    /// <summary>The device font to draw <paramref name="pixelSize"/> text with; the default font until first built.</summary>
    public FontHandle HandleFor(float pixelSize)
    {
        var index = SizeIndex(pixelSize);
        if (_handles[index].IsValid) return _handles[index];
        // Fall back to the nearest size already built rather than the device's default font.
        for (var d = 1; d < _handles.Length; d++)
        {
            if (index + d < _handles.Length && _handles[index + d].IsValid) return _handles[index + d];
            if (index - d >= 0 && _handles[index - d].IsValid) return _handles[index - d];
        }
        return default;
    }

    /// <summary>Index of the smallest built size at least <paramref name="pixelSize"/> (the largest when none is).</summary>
    internal static int SizeIndex(float pixelSize)
    {
        var sizes = PixelSizes;
        for (var i = 0; i < sizes.Length; i++)
            if (pixelSize <= sizes[i]) return i;
        return sizes.Length - 1;
    }

    /// <summary>Builds the device fonts again with every character so far; old handles are released.</summary>
    internal void Rebuild()
    {
        if (!NeedsRebuild) return;
        var codepoints = new int[_codepoints.Count];
        _codepoints.CopyTo(codepoints);
        Array.Sort(codepoints);
        var sizes = PixelSizes;
        var rebuildAll = _glyphsChanged;
        for (var i = 0; i < sizes.Length; i++)
        {
            if ((_usedSizes & (1 << i)) == 0) continue;
            if (!rebuildAll && (_handles[i].IsValid || (_failedSizes & (1 << i)) != 0)) continue;
            FontHandle built;
            try
            {
                built = _graphics.LoadFont(_ttf, sizes[i], codepoints, $"{Name}@{sizes[i]}");
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"font '{Name}' could not be built at {sizes[i]} px with {codepoints.Length} characters", ex);
                // Not retried every frame; new characters try again.
                _failedSizes |= 1 << i;
                continue;
            }
            if (_handles[i].IsValid) _graphics.ReleaseFont(_handles[i]);
            _handles[i] = built;
        }
        _glyphsChanged = false;
        Generation++;
    }

    private bool HasMissingSize()
    {
        for (var i = 0; i < _handles.Length; i++)
            if ((_usedSizes & ~_failedSizes & (1 << i)) != 0 && !_handles[i].IsValid) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _handles.Length; i++)
        {
            if (_handles[i].IsValid) _graphics.ReleaseFont(_handles[i]);
            _handles[i] = default;
        }
    }

    public override string ToString() => $"{Name} ({_codepoints.Count} characters)";
}
