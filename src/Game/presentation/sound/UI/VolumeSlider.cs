using Engine;

namespace Tavric.SoundSystem.UI;

/// <summary>
/// A settings-screen slider for one or more volumes: dragging is heard at once, and the value is saved
/// when the slider goes away (the screen closes), not on every step of the drag.
/// </summary>
public sealed class VolumeSlider : Component
{
    public Slider slider = null!;
    public List<SoundType> listSoundType = new();

    protected override void Awake() => slider.onValueChanged.AddListener(OnValueChanged);

    protected override void OnEnable()
    {
        if (listSoundType.Count > 0)
            slider.normalizedValue = SoundManager.GetSoundVolume(listSoundType[0]);
    }

    protected override void OnDisable() => Apply(slider.normalizedValue, true);

    void OnValueChanged(float value) => Apply(slider.normalizedValue, false);

    void Apply(float volume, bool alsoSave)
    {
        foreach (var soundType in listSoundType)
            SoundManager.SetSoundVolume(soundType, volume, alsoSave);
    }
}
