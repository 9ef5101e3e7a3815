using Engine;

namespace Tavric.SoundSystem.UI;

/// <summary>A settings-screen on/off switch for one or more volumes (full or silent); saved when it goes away.</summary>
public sealed class VolumeToggle : Component
{
    public Toggle toggle = null!;
    public List<SoundType> listSoundType = new();

    protected override void Awake() => toggle.onValueChanged.AddListener(OnValueChanged);

    protected override void OnEnable()
    {
        if (listSoundType.Count > 0)
            toggle.isOn = SoundManager.GetSoundVolume(listSoundType[0]) > 0f;
    }

    protected override void OnDisable() => Apply(toggle.isOn, true);

    void OnValueChanged(bool isOn) => Apply(isOn, false);

    void Apply(bool isOn, bool alsoSave)
    {
        foreach (var soundType in listSoundType)
            SoundManager.SetSoundVolume(soundType, isOn ? 1f : 0f, alsoSave);
    }
}
