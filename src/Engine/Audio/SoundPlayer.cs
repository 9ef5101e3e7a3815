namespace Engine;

/// <summary>
/// Plays named sounds: a database name and a sound name (database "SFX", sound "Jump") pick a
/// <see cref="SoundGroup"/>, which plays on a pooled source routed to the database's mixer group.
/// The host's <see cref="HostOptions.Sounds"/> are there from the start; a game may add or replace
/// databases. A name that is not there is logged once and plays nothing.
/// </summary>
public static class SoundPlayer
{
    static SoundPlayerSystem System => EngineHost.Require().GetSystem<SoundPlayerSystem>();

    /// <summary>The mixer every database plays through, with the groups and exposed volumes "Music", "SFX" and "UI".</summary>
    public static AudioMixer mixer => System.Mixer;

    /// <summary>Adds a database, replacing one of the same name.</summary>
    public static void AddDatabase(SoundDatabase database) => System.Databases[database.name] = database;

    /// <summary>The database of that name, or null.</summary>
    public static SoundDatabase? FindDatabase(string databaseName) => System.Databases.GetValueOrDefault(databaseName);

    /// <summary>The sound of that name in that database; null, logged once per name, when either is missing.</summary>
    public static SoundGroup? FindSound(string databaseName, string soundName) => System.Find(databaseName, soundName);

    /// <summary>Plays a sound once (or looping, for a looping group); an empty handle when it can't be found.</summary>
    public static SoundHandle Play(string databaseName, string soundName)
    {
        var system = System;
        var sound = system.Find(databaseName, soundName);
        return sound == null ? default : system.Play(sound, system.Databases[databaseName].mixerGroup);
    }
}

/// <summary>A sound the <see cref="SoundPlayer"/> started. Empty once the sound has ended and its source went back to the pool.</summary>
public readonly struct SoundHandle
{
    readonly SoundPlayerSystem.Voice? voice;
    readonly int version;

    internal SoundHandle(SoundPlayerSystem.Voice voice)
    {
        this.voice = voice;
        version = voice.Version;
        volume = voice.Source.volume;
    }

    /// <summary>True while the sound's source is still this sound's.</summary>
    public bool isValid => voice != null && voice.Version == version && voice.Source;

    /// <summary>The source playing the sound, or null once the handle is empty.</summary>
    public AudioSource? audioSource => isValid ? voice!.Source : null;

    /// <summary>The volume picked from the group's range when the sound started.</summary>
    public float volume { get; }

    /// <summary>Stops the sound if the handle still holds it.</summary>
    public void Stop() => audioSource?.Stop();
}

/// <summary>The host's databases, mixer and pool of sources for the <see cref="SoundPlayer"/>.</summary>
internal sealed class SoundPlayerSystem : EngineSystem
{
    public sealed class Voice
    {
        public Voice(AudioSource source) => Source = source;

        public AudioSource Source { get; }

        public int Version { get; set; }

        /// <summary>The sound it plays now.</summary>
        public SoundGroup? Sound { get; set; }
    }

    /// <summary>
    /// Voices one sound plays on at most. A sound asked for again and again at once (every member of a
    /// crowd that a gate doubles) starts over on its own oldest voice beyond that: it is heard at each
    /// request, and the player neither makes hundreds of sources nor mixes hundreds of copies of one clip.
    /// </summary>
    internal const int VoicesPerSound = 8;

    readonly Stack<Voice> idle = new();
    readonly List<Voice> busy = new();
    readonly HashSet<string> reportedMissing = new();
    readonly Random random = new(20261227);
    GameObject? root;

    public SoundPlayerSystem()
    {
        Mixer = new AudioMixer("Game");
        foreach (var group in new[] { "Music", "SFX", "UI" })
            Mixer.AddGroup(group, group);
        foreach (var database in EngineHost.Require().Options.Sounds?.Invoke() ?? [])
            Databases[database.name] = database;
    }

    public AudioMixer Mixer { get; }

    public Dictionary<string, SoundDatabase> Databases { get; } = new();

    public SoundGroup? Find(string databaseName, string soundName)
    {
        if (!Databases.TryGetValue(databaseName, out var database))
        {
            ReportMissing(databaseName, $"No sound database named '{databaseName}' (sound '{soundName}')");
            return null;
        }

        var sound = database.Find(soundName);
        if (sound == null)
            ReportMissing(databaseName + "/" + soundName, $"No sound named '{soundName}' in the sound database '{databaseName}'");
        return sound;
    }

    public SoundHandle Play(SoundGroup sound, string mixerGroup)
    {
        var clip = sound.PickClip(random);
        if (clip == null)
        {
            ReportMissing(sound.name + "#empty", $"The sound '{sound.name}' has no clip");
            return default;
        }

        var voice = OldestVoiceIfFull(sound) ?? Take();
        voice.Sound = sound;
        var source = voice.Source;
        source.gameObject.name = sound.name;
        source.clip = clip;
        source.loop = sound.loop;
        source.volume = sound.PickVolume(random);
        source.pitch = sound.PickPitch(random);
        source.panStereo = 0f;
        source.mute = false;
        source.outputAudioMixerGroup = Mixer.FindGroup(mixerGroup);
        source.Play();
        busy.Add(voice);
        return new SoundHandle(voice);
    }

    // Sources go back to the pool once they have nothing left to play (a paused one is kept).
    public override void LateUpdate()
    {
        for (var i = busy.Count - 1; i >= 0; i--)
        {
            var voice = busy[i];
            if (voice.Source && voice.Source.HasWork)
                continue;
            busy.RemoveAt(i);
            voice.Version++;
            if (voice.Source)
                idle.Push(voice);
        }
    }

    // The oldest busy voice of the sound once it plays on all its voices; it leaves the busy list to join it again at the end.
    Voice? OldestVoiceIfFull(SoundGroup sound)
    {
        var playing = 0;
        var oldest = -1;
        for (var i = 0; i < busy.Count; i++)
        {
            if (busy[i].Sound != sound || !busy[i].Source)
                continue;
            if (oldest < 0)
                oldest = i;
            playing++;
        }

        if (playing < VoicesPerSound)
            return null;
        var voice = busy[oldest];
        busy.RemoveAt(oldest);
        voice.Version++;
        return voice;
    }

    Voice Take()
    {
        while (idle.Count > 0)
        {
            var voice = idle.Pop();
            if (voice.Source)
                return voice;
        }

        if (!root)
        {
            root = new GameObject("[Sound Player]");
            EngineObject.DontDestroyOnLoad(root);
        }

        var go = new GameObject("Sound");
        go.transform.SetParent(root!.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return new Voice(source);
    }

    void ReportMissing(string key, string message)
    {
        if (reportedMissing.Add(key))
            Debug.LogError(message);
    }
}
