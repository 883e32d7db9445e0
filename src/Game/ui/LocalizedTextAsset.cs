using Cobble;
using Cobble.Assets;
using Trellis.Localization;

namespace TesselGame;

/// <summary>A text asset for one language, set in a form asset (the privacy policy of each language).</summary>
[CloneByValue]
public sealed class LocalizedTextAsset
{
    public Language Language;

    public TextAsset? Text;
}
