/*
 * Polls the number keys at each update and passes a press to one of SoundManager's static fades;
 * the else-if chain lets a single key act per update, the lowest number winning when several go
 * down together.
 */
using Engine;

namespace Tavric.SoundSystem;

/// <summary>Try-out keys for the music fades: 1 play, 2 stop, 3 pause, 4 resume, 5 stop all.</summary>
public sealed class SoundManagerDemo : Component
{
    public SoundData soundData = new("Music", "Menu");

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
            SoundManager.FadePlayBackgroundMusic(soundData);
        else if (Input.GetKeyDown(KeyCode.Alpha2))
            SoundManager.FadeStopBackgroundMusic(3f);
        else if (Input.GetKeyDown(KeyCode.Alpha3))
            SoundManager.FadePauseBackgroundMusic(3f);
        else if (Input.GetKeyDown(KeyCode.Alpha4))
            SoundManager.FadeResumeBackgroundMusic(3f);
        else if (Input.GetKeyDown(KeyCode.Alpha5))
            SoundManager.FadeStopAllBackgroundMusic(1f);
    }
}
