using Engine;
using Tavric.SceneTransitionerSystem;

namespace Tavric.SoundSystem.Template;

/// <summary>Fades the music out when the next scene starts loading (the first load after this is made).</summary>
public sealed class FadeStopBGMusicWhenSceneLoadStart : Component
{
    public float fadeDuration = 2f;
    public float delay;

    protected override void Awake() => EventStaticOnce.onLoadStart += OnLoadStart;

    void OnLoadStart(string sceneName)
    {
        if (SoundManager.Instance == null)
        {
            Debug.Log("<color=red>Không hoạt động vì BackgroundMusicController chưa có Instance</color>");
            return;
        }

        SoundManager.FadeStopBackgroundMusic(fadeDuration, delay);
    }
}
