namespace Trellis.UI;

/// <summary>A form group as declared in the root scene's form service.</summary>
public sealed class FormGroupSettings
{
    public string Name = "";

    /// <summary>Groups of higher depth draw above those of lower depth.</summary>
    public int Depth;
}
