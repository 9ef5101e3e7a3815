/*
 * Ties a slider's normalised position, 0 to 1 whatever its own range, to the volume logic of the
 * base class, in both directions.
 */
using Engine;

namespace Tavric.SoundSystem.UI;

/// <summary>A volume slider: its position is the volume.</summary>
public sealed class VolumeSlider : VolumeControl
{
    public Slider slider = null!;

    protected override float ControlVolume => slider.normalizedValue;

    protected override void Awake() => slider.onValueChanged.AddListener(_ => OnControlChanged());

    protected override void ShowVolume(float volume) => slider.normalizedValue = volume;
}
