using Engine;

namespace Tavric.AudioSystem;

/// <summary>Try-out key for the audio service: 0 plays <see cref="importantClick"/>.</summary>
public sealed class AudioManagerDemo : Component
{
    public AudioAsset? importantClick;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha0))
            importantClick.Play();
    }
}
