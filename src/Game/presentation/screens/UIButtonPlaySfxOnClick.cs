using Engine;
using Tavric.SoundSystem;

namespace UI;

/// <summary>Plays a sound each time the button on the same object is pressed.</summary>
public sealed class UIButtonPlaySfxOnClick : Component
{
    public SoundData clickSoundData = new();

    public void PlaySfx()
    {
        if (clickSoundData.IsSet)
            clickSoundData.Play();
    }

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(PlaySfx);
}
