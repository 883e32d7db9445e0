using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// The progress display of the resource update: a slider and a description line. A plain component of a built-in
/// template that the update procedure copies while it downloads and destroys when it leaves; not a managed form.
/// </summary>
public sealed class UpdateResourceForm : Component
{
    // Set in the template.
    internal UiText? m_DescriptionText;
    internal UiSlider? m_ProgressSlider;

    /// <summary>The description line as shown.</summary>
    public string Description => m_DescriptionText?.Text ?? "";

    /// <summary>The slider's value.</summary>
    public float Progress => m_ProgressSlider?.Value ?? 0f;

    /// <summary>Draws every text of the form with <paramref name="font"/>.</summary>
    public void SetFont(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var texts = new List<UiText>();
        Owner.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts) text.Font = font;
    }

    /// <summary>Moves the slider to <paramref name="progress"/> (in the slider's range) and shows <paramref name="description"/> as it is.</summary>
    public void SetProgress(float progress, string description)
    {
        if (m_ProgressSlider != null) m_ProgressSlider.Value = progress;
        if (m_DescriptionText != null) m_DescriptionText.Text = description ?? "";
    }
}
