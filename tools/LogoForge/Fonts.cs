/*
 * Loads one font at four pixel sizes, each with only the characters its art needs, because
 * GlyphFont skips characters it was not given.
 */
namespace LogoForge;

/// <summary>The font sizes the art uses, rasterised once from the game's main font.</summary>
internal sealed class Fonts : IDisposable
{
    public Fonts(byte[] ttf)
    {
        Word = new GlyphFont(ttf, 64, Logos.Characters);
        Tag = new GlyphFont(ttf, 22, Logos.Characters);
        AgeNumber = new GlyphFont(ttf, 58, AgeIcons.Characters);
        AgeLabel = new GlyphFont(ttf, 17, AgeIcons.Characters);
    }

    public GlyphFont Word { get; }
    public GlyphFont Tag { get; }
    public GlyphFont AgeNumber { get; }
    public GlyphFont AgeLabel { get; }

    /// <summary>
    /// Frees the fonts' native glyph data, so painting must be finished before.
    /// </summary>
    public void Dispose()
    {
        Word.Dispose();
        Tag.Dispose();
        AgeNumber.Dispose();
        AgeLabel.Dispose();
    }
}
