using Cobble;
using Cobble.UI;
using Trellis.Sound;

namespace TesselGame;

/// <summary>
/// Binds the slider on its object to the volume of one sound group: it shows the group's volume each time
/// it is shown and writes every change through <see cref="SoundExtension.SetVolume"/>, which stores it.
/// </summary>
public sealed class SoundVolumeSlider : Component
{
    /// <summary>Sound group whose volume the slider sets ("Music", "Sound" or "UISound"; scene setting).</summary>
    public string SoundGroupName = "";

    [RuntimeState] private UiSlider? m_Slider;
    [RuntimeState] private Action<float>? m_Changed;

    protected override void OnCreated()
    {
        m_Slider = GetComponent<UiSlider>();
        if (m_Slider == null) return;
        m_Changed = OnValueChanged;
        m_Slider.ValueChanged += m_Changed;
    }

    protected override void OnEnabled()
    {
        var sound = UIServices.Get<SoundService>(Engine);
        if (m_Slider != null && sound != null && sound.HasSoundGroup(SoundGroupName))
            m_Slider.SetValueWithoutNotify(sound.GetVolume(SoundGroupName));
    }

    protected override void OnDestroyed()
    {
        if (m_Slider != null) m_Slider.ValueChanged -= m_Changed;
    }

    private void OnValueChanged(float value) => UIServices.Get<SoundService>(Engine)?.SetVolume(SoundGroupName, value);
}
