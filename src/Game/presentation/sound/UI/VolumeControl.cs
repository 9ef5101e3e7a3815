using Engine;

namespace Tavric.SoundSystem.UI;

/// <summary>
/// A settings-screen control for one or more volumes: it shows the first type's saved volume when it
/// appears, every change is heard at once, and the value is saved only when the control goes away
/// (the screen closes), not on every step of a drag.
/// </summary>
public abstract class VolumeControl : Component
{
    public List<SoundType> listSoundType = new();

    /// <summary>The volume the control now stands at, 0..1.</summary>
    protected abstract float ControlVolume { get; }

    /// <summary>Moves the control to a saved volume.</summary>
    protected abstract void ShowVolume(float volume);

    protected override void OnEnable()
    {
        if (listSoundType.Count > 0)
            ShowVolume(SoundManager.GetSoundVolume(listSoundType[0]));
    }

    protected override void OnDisable() => Apply(true);

    protected void OnControlChanged() => Apply(false);

    void Apply(bool alsoSave)
    {
        var volume = ControlVolume;
        foreach (var soundType in listSoundType)
            SoundManager.SetSoundVolume(soundType, volume, alsoSave);
    }
}
