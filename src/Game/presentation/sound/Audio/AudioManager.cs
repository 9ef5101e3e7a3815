using Engine;
using Tavric.Utilities;

namespace Tavric.AudioSystem;

/// <summary>
/// The framework's general audio service: plays <see cref="AudioAsset"/>s on pooled sources routed to
/// their group's mixer group, and sets exposed mixer volumes on a 0..1 scale. One per run, kept across
/// scene loads; every operation needs it in the scene and logs an error without it.
/// </summary>
public sealed class AudioManager : Component
{
    public const float minDb = -30f;
    public const float maxDb = 0f;
    public const float zeroDb = -80f;

    public AudioDatabase? audioDatabase;
    public AudioMixer? audioMixer;

    static AudioManager? instance;

    public static AudioManager? Instance => instance;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (Instance == this)
            AudioSourceControllerPool.Tick();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>Plays the asset on a pooled source; null when the asset can not play.</summary>
    public static AudioSourceController? Play(AudioAsset? audioAsset)
    {
        if (!ValidateAudioAsset(audioAsset) || RequireInstance() == null)
            return null;
        var clip = audioAsset!.AudioClip!;
        var controller = AudioSourceControllerPool.GetFromPool();
        controller.gameObject.name = "[ASC] " + clip.name;
        controller.AudioClip = clip;
        controller.OutputAudioMixerGroup = GetAudioMixerGroup(audioAsset);
        controller.Play();
        return controller;
    }

    /// <summary>Plays the asset on a source the caller owns, from the start.</summary>
    public static void PlayOnAudioSource(AudioSource audioSource, AudioAsset? audioAsset)
    {
        if (!ValidateAudioAsset(audioAsset) || RequireInstance() == null)
            return;
        audioSource.Stop();
        audioSource.clip = audioAsset!.AudioClip;
        audioSource.outputAudioMixerGroup = GetAudioMixerGroup(audioAsset);
        audioSource.Play();
    }

    public static void SetVolume(string volumeName, float volume) => SetAudioMixerVolume(volumeName, volume);

    public static float GetVolume(string volumeName) => GetAudioMixerVolume(volumeName);

    /// <summary>Sets an exposed parameter from a 0..1 volume: -30 dB to 0 dB, and -80 dB (silence) for 0.</summary>
    public static void SetAudioMixerVolume(string volumeName, float volumeValue)
    {
        if (RequireMixer() is not { } mixer)
            return;
        volumeValue = float.IsNaN(volumeValue) ? 0f : Math.Clamp(volumeValue, 0f, 1f);
        var decibels = volumeValue > 0f ? minDb + (maxDb - minDb) * volumeValue : zeroDb;
        if (!mixer.SetFloat(volumeName, decibels))
            Debug.LogError("Cannot setFloat audio mixer group with name: " + volumeName);
    }

    /// <summary>Reads an exposed parameter back as 0..1; 1, logged, when the mixer has no such parameter.</summary>
    public static float GetAudioMixerVolume(string volumeName)
    {
        if (RequireMixer() is not { } mixer)
            return 1f;
        if (!mixer.GetFloat(volumeName, out var decibels))
        {
            Debug.LogError("Cannot getFloat audio mixer group with name: " + volumeName);
            return 1f;
        }

        if (decibels <= minDb)
            return 0f;
        return (Math.Clamp(decibels, minDb, maxDb) - minDb) / (maxDb - minDb);
    }

    public static AudioGroup? GetAudioGroup(long audioGroupId) => RequireDatabase()?.GetAudioGroup(audioGroupId);

    public static AudioGroup? GetAudioGroup(AudioAsset audioAsset) => GetAudioGroup(audioAsset.AudioGroupId);

    public static AudioMixerGroup? GetAudioMixerGroup(long audioGroupId) => RequireDatabase()?.GetAudioMixerGroup(audioGroupId);

    public static AudioMixerGroup? GetAudioMixerGroup(AudioAsset audioAsset) => GetAudioMixerGroup(audioAsset.AudioGroupId);

    /// <summary>False, logged, for no asset or an asset without a clip.</summary>
    public static bool ValidateAudioAsset(AudioAsset? audioAsset)
    {
        if (!audioAsset)
        {
            Debug.LogError("Cannot play because audio asset is empty!");
            return false;
        }

        if (audioAsset!.AudioClip == null)
        {
            Debug.LogError("Cannot play because audio clip is empty!");
            return false;
        }

        return true;
    }

    static AudioManager? RequireInstance()
    {
        if (Instance is { } manager)
            return manager;
        Debug.LogError("No AudioManager in the scene: it holds the audio database and mixer");
        return null;
    }

    static AudioDatabase? RequireDatabase()
    {
        if (RequireInstance() is not { } manager)
            return null;
        if (manager.audioDatabase is { } database)
            return database;
        Debug.LogError("The AudioManager has no audio database");
        return null;
    }

    static AudioMixer? RequireMixer()
    {
        if (RequireInstance() is not { } manager)
            return null;
        if (manager.audioMixer is { } mixer)
            return mixer;
        Debug.LogError("The AudioManager has no audio mixer");
        return null;
    }
}
