using Engine;

namespace Tavric.SoundSystem.UI;

/// <summary>A volume switch: on is full volume, off is silent; any saved volume above 0 shows as on.</summary>
public sealed class VolumeToggle : VolumeControl
{
    public Toggle toggle = null!;

    protected override float ControlVolume => toggle.isOn ? 1f : 0f;

    protected override void Awake() => toggle.onValueChanged.AddListener(_ => OnControlChanged());

    protected override void ShowVolume(float volume) => toggle.isOn = volume > 0f;
}
