using Engine;
using Tavric.SceneTransitionerSystem;

namespace Tavric.SoundSystem.Template;

/// <summary>Starts a scene's music once the transition into it has ended (the first transition after this is made).</summary>
public sealed class FadePlayBGMusicWhenSceneTransitionEnd : Component
{
    public float fadeDuration = 2f;
    public float delay;
    public SoundData soundData = new();

    protected override void Awake() => EventStaticOnce.onTransitionEnd += OnTransitionEnd;

    void OnTransitionEnd(string sceneName)
    {
        if (SoundManager.Instance == null)
        {
            Debug.Log("<color=red>Không hoạt động vì SoundManager chưa có Instance");
            return;
        }

        SoundManager.FadePlayBackgroundMusic(soundData, fadeDuration, delay);
    }
}
