using Engine;
using Tavric.Utilities;

namespace Tavric.SoundSystem;

/// <summary>
/// The game's sound service, one per run and kept across scene loads: applies the saved volumes to
/// the mixer, and runs one looping background music at a time with fades for start, stop, pause and
/// resume. Fades and delays run on the real clock, so they carry on while the game is paused.
/// </summary>
public sealed class SoundManager : Component
{
    const float MinDecibels = -30f;
    const float MaxDecibels = 0f;
    const float SilentDecibels = -80f;

    /// <summary>The mixer with the exposed "Music", "SFX" and "UI" volumes; the sound player's when left empty.</summary>
    public AudioMixer? audioMixer;
    public float fadeDurationDefault = 2f;

    readonly List<FadeVolumeProcess> listFadeStopProcess = new();
    readonly List<FadeVolumeProcess> fadeStopScratch = new();
    readonly HashSet<AudioClip> listAudioClipPlayInFrame = new();
    FadeVolumeProcess fadeVolumeProcessOfPlaying = null!;
    FadeVolumeType fadeVolumeType;
    float bgMusicPlayingTargetVolume = 1f;
    int clipsPlayedFrame = -1;

    static SoundManager? instance;

    public static SoundManager? Instance => instance;

    /// <summary>The source of the background music now playing; null when none is.</summary>
    public AudioSource? bgMusicPlaying => fadeVolumeProcessOfPlaying?.audioSource;

    /// <summary>The fade the playing music is in; <see cref="FadeVolumeType.None"/> when it is steady.</summary>
    internal FadeVolumeType CurrentFadeType => fadeVolumeType;

    /// <summary>The volume the playing music fades up to: the one the sound player picked for it.</summary>
    internal float BackgroundMusicTargetVolume => bgMusicPlayingTargetVolume;

    /// <summary>Music told to stop that is still fading out.</summary>
    internal int StoppingMusicCount => listFadeStopProcess.Count;

    static AudioMixer Mixer => Instance is { audioMixer: { } mixer } ? mixer : SoundPlayer.mixer;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        DontDestroyOnLoad(gameObject);
        fadeVolumeProcessOfPlaying = new FadeVolumeProcess(this);
    }

    protected override void Start()
    {
        if (Instance != this)
            return;
        SetAudioMixerVolume(nameof(SoundType.Music), SoundSettingDI.MusicVolume);
        SetAudioMixerVolume(nameof(SoundType.SFX), SoundSettingDI.SFXVolume);
        SetAudioMixerVolume(nameof(SoundType.UI), SoundSettingDI.UIVolume);
        Debug.Log("Load SoundSetting done!");
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    public static float GetSoundVolume(SoundType soundType)
    {
        switch (soundType)
        {
            case SoundType.Music:
                return SoundSettingDI.MusicVolume;
            case SoundType.SFX:
                return SoundSettingDI.SFXVolume;
            case SoundType.UI:
                return SoundSettingDI.UIVolume;
            default:
                LogUnknownType(soundType);
                return 0f;
        }
    }

    /// <summary>Applies a volume to the type's mixer parameter, and saves it when <paramref name="alsoSave"/>; the ends snap to silent and full.</summary>
    public static void SetSoundVolume(SoundType soundType, float volume, bool alsoSave)
    {
        // A slider never quite reaches its ends; snapping keeps "all the way down" truly silent.
        if ((double)volume < 0.01)
            volume = 0f;
        else if ((double)volume > 0.99)
            volume = 1f;

        switch (soundType)
        {
            case SoundType.UI:
                if (alsoSave)
                    SoundSettingDI.UIVolume = volume;
                break;
            case SoundType.SFX:
                if (alsoSave)
                    SoundSettingDI.SFXVolume = volume;
                break;
            case SoundType.Music:
                if (alsoSave)
                    SoundSettingDI.MusicVolume = volume;
                break;
            default:
                LogUnknownType(soundType);
                return;
        }

        SetAudioMixerVolume(soundType.ToString(), volume);
    }

    /// <summary>Sets an exposed mixer parameter from a 0..1 volume: -30 dB to 0 dB, and -80 dB (silence) for 0.</summary>
    public static void SetAudioMixerVolume(string volumeName, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        var decibels = volume > 0f ? MinDecibels + (MaxDecibels - MinDecibels) * volume : SilentDecibels;
        if (!Mixer.SetFloat(volumeName, decibels))
            Debug.LogError("The audio mixer has no exposed volume named " + volumeName);
    }

    public static SoundController FadePlayBackgroundMusic(SoundData soundData) => FadePlayBackgroundMusic(soundData, DefaultDuration);

    /// <summary>
    /// Fades the current music out and starts <paramref name="soundData"/> looping, fading it in over the
    /// same time. Asking for the music already playing starts it again.
    /// </summary>
    public static SoundController FadePlayBackgroundMusic(SoundData soundData, float duration)
    {
        if (RequireInstance() is not { } manager)
            return new SoundController(default);
        return manager.FadePlay(soundData, duration);
    }

    /// <summary>Starts the music after <paramref name="delay"/> real seconds; the token then carries its handle.</summary>
    public static WaitToken<SoundController> FadePlayBackgroundMusic(SoundData soundData, float duration, float delay)
    {
        if (delay <= 0f)
            return WaitToken<SoundController>.CreateHasResulted(FadePlayBackgroundMusic(soundData, duration));
        var token = new WaitToken<SoundController>();
        TavricRx.RunActionDelay(() => token.SetResult(FadePlayBackgroundMusic(soundData, duration)), delay, true);
        return token;
    }

    public static void FadeStopBackgroundMusic() => FadeStopBackgroundMusic(DefaultDuration, 0f);

    public static void FadeStopBackgroundMusic(float duration) => FadeStopBackgroundMusic(duration, 0f);

    /// <summary>Fades the playing music out and stops it; from then on no music counts as playing.</summary>
    public static void FadeStopBackgroundMusic(float duration, float delay)
    {
        if (delay > 0f)
        {
            TavricRx.RunActionDelay(() => FadeStopBackgroundMusic(duration, 0f), delay, true);
            return;
        }

        RequireInstance()?.FadeStop(duration);
    }

    public static void FadeStopAllBackgroundMusic() => FadeStopAllBackgroundMusic(DefaultDuration, 0f);

    public static void FadeStopAllBackgroundMusic(float duration) => FadeStopAllBackgroundMusic(duration, 0f);

    /// <summary>Stops the playing music and hurries every earlier fade-out that would end later than <paramref name="duration"/>.</summary>
    public static void FadeStopAllBackgroundMusic(float duration, float delay)
    {
        if (delay > 0f)
        {
            TavricRx.RunActionDelay(() => FadeStopAllBackgroundMusic(duration, 0f), delay, true);
            return;
        }

        RequireInstance()?.FadeStopAll(duration);
    }

    public static void FadePauseBackgroundMusic() => FadePauseBackgroundMusic(DefaultDuration, 0f);

    public static void FadePauseBackgroundMusic(float duration) => FadePauseBackgroundMusic(duration, 0f);

    /// <summary>Fades the playing music down and pauses it, keeping its place.</summary>
    public static void FadePauseBackgroundMusic(float duration, float delay)
    {
        if (delay > 0f)
        {
            TavricRx.RunActionDelay(() => FadePauseBackgroundMusic(duration, 0f), delay, true);
            return;
        }

        RequireInstance()?.FadePause(duration);
    }

    public static void FadeResumeBackgroundMusic() => FadeResumeBackgroundMusic(DefaultDuration, 0f);

    public static void FadeResumeBackgroundMusic(float duration) => FadeResumeBackgroundMusic(duration, 0f);

    /// <summary>Resumes paused (or pausing) music and fades it back up to its volume.</summary>
    public static void FadeResumeBackgroundMusic(float duration, float delay)
    {
        if (delay > 0f)
        {
            TavricRx.RunActionDelay(() => FadeResumeBackgroundMusic(duration, 0f), delay, true);
            return;
        }

        RequireInstance()?.FadeResume(duration);
    }

    /// <summary>
    /// Plays the sound unless it has a single clip that already started this frame; null when held
    /// back or when the sound is missing. Sounds with variations are never held back.
    /// </summary>
    public SoundController? PlayIfNotInFrame(SoundData? soundData)
    {
        if (soundData?.FindSound() is not { } sound || sound.clips.Count == 0)
            return null;

        // The set belongs to one frame: the first request of a new frame starts it afresh.
        if (clipsPlayedFrame != Time.frameCount)
        {
            listAudioClipPlayInFrame.Clear();
            clipsPlayedFrame = Time.frameCount;
        }

        if (sound.clips.Count == 1 && listAudioClipPlayInFrame.Contains(sound.clips[0]))
            return null;
        var controller = soundData.Play();
        if (controller.AudioSource is { clip: { } clip })
            listAudioClipPlayInFrame.Add(clip);
        return controller;
    }

    static float DefaultDuration => Instance is { } manager ? manager.fadeDurationDefault : 2f;

    static SoundManager? RequireInstance()
    {
        if (Instance is { } manager)
            return manager;
        Debug.LogError("No SoundManager in the scene: the background music can not change");
        return null;
    }

    static void LogUnknownType(SoundType soundType) => Debug.LogError("Chưa code loại soundtype này: " + soundType);

    SoundController FadePlay(SoundData soundData, float duration)
    {
        FadeStop(duration);
        var handle = soundData.IsSet ? SoundPlayer.Play(soundData.databaseName, soundData.soundName) : default;
        var runner = fadeVolumeProcessOfPlaying;
        runner.sound = handle;
        if (handle.audioSource is not { } source)
            return new SoundController(handle);

        source.loop = true;
        bgMusicPlayingTargetVolume = handle.volume;
        fadeVolumeType = FadeVolumeType.Play;
        runner.onFinished = () => fadeVolumeType = FadeVolumeType.None;
        runner.StartProcess(0f, bgMusicPlayingTargetVolume, duration);
        return new SoundController(handle);
    }

    void FadeStop(float duration)
    {
        var runner = fadeVolumeProcessOfPlaying;
        if (runner.audioSource is not { } source)
            return;
        runner.StopProcess();
        fadeVolumeType = FadeVolumeType.None;
        var stopping = new FadeVolumeProcess(this) { sound = runner.sound };
        runner.sound = default;
        stopping.onFinished = () =>
        {
            listFadeStopProcess.Remove(stopping);
            stopping.sound.Stop();
        };
        listFadeStopProcess.Add(stopping);
        stopping.StartProcess(source.volume, 0f, duration);
    }

    void FadeStopAll(float duration)
    {
        fadeStopScratch.Clear();
        fadeStopScratch.AddRange(listFadeStopProcess);
        foreach (var stopping in fadeStopScratch)
        {
            if (stopping.processTimeRemaining > duration)
                stopping.StartProcess(stopping.audioSource?.volume ?? 0f, 0f, duration);
        }

        fadeStopScratch.Clear();
        FadeStop(duration);
    }

    void FadePause(float duration)
    {
        var runner = fadeVolumeProcessOfPlaying;
        if (runner.audioSource is not { } source)
            return;
        if (runner.IsProcessRunning && fadeVolumeType == FadeVolumeType.Pause && runner.processTimeRemaining <= duration)
            return;
        runner.StopProcess();
        fadeVolumeType = FadeVolumeType.Pause;
        runner.onFinished = () =>
        {
            runner.audioSource?.Pause();
            fadeVolumeType = FadeVolumeType.None;
        };
        runner.StartProcess(source.volume, 0f, duration);
    }

    void FadeResume(float duration)
    {
        var runner = fadeVolumeProcessOfPlaying;
        if (runner.audioSource is not { } source)
            return;
        if (runner.IsProcessRunning && fadeVolumeType == FadeVolumeType.Resume && runner.processTimeRemaining <= duration)
            return;
        runner.StopProcess();
        fadeVolumeType = FadeVolumeType.Resume;
        runner.onFinished = () => fadeVolumeType = FadeVolumeType.None;
        source.UnPause();
        runner.StartProcess(source.volume, bgMusicPlayingTargetVolume, duration);
    }
}
