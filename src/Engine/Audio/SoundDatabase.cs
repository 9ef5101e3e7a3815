namespace Engine;

/// <summary>A named set of sounds that all play through one mixer group (for example "SFX").</summary>
public sealed class SoundDatabase
{
    readonly Dictionary<string, SoundGroup> byName = new();

    /// <param name="mixerGroup">Name of the group of <see cref="SoundPlayer.mixer"/> its sounds play through.</param>
    public SoundDatabase(string name, string mixerGroup)
    {
        this.name = name;
        this.mixerGroup = mixerGroup;
    }

    public string name { get; }

    public string mixerGroup { get; }

    public IEnumerable<SoundGroup> sounds => byName.Values;

    /// <summary>Adds a sound, replacing one of the same name.</summary>
    public SoundDatabase Add(SoundGroup sound)
    {
        byName[sound.name] = sound;
        return this;
    }

    public SoundGroup? Find(string soundName) => byName.GetValueOrDefault(soundName);
}

/// <summary>
/// One named sound: one clip, or several variations of which each play picks one at random (never
/// the same twice running), at a random volume and pitch within the group's ranges.
/// </summary>
public sealed class SoundGroup
{
    readonly AudioClip[] variations;
    int lastPick = -1;

    public SoundGroup(string name, IReadOnlyList<AudioClip> clips, bool loop = false, float minVolume = 1f, float maxVolume = 1f, float minPitch = 1f, float maxPitch = 1f)
    {
        this.name = name;
        variations = clips.ToArray();
        this.loop = loop;
        this.minVolume = Math.Clamp(Math.Min(minVolume, maxVolume), 0f, 1f);
        this.maxVolume = Math.Clamp(Math.Max(minVolume, maxVolume), 0f, 1f);
        this.minPitch = Math.Clamp(Math.Min(minPitch, maxPitch), 0f, 3f);
        this.maxPitch = Math.Clamp(Math.Max(minPitch, maxPitch), 0f, 3f);
    }

    public string name { get; }

    public IReadOnlyList<AudioClip> clips => variations;

    /// <summary>Music and ambiences loop; effects play once.</summary>
    public bool loop { get; }

    public float minVolume { get; }

    public float maxVolume { get; }

    public float minPitch { get; }

    public float maxPitch { get; }

    /// <summary>A clip to play, or null for a group with none.</summary>
    public AudioClip? PickClip(Random random)
    {
        if (variations.Length <= 1)
            return variations.Length == 0 ? null : variations[0];
        int pick;
        if (lastPick < 0)
        {
            pick = random.Next(variations.Length);
        }
        else
        {
            pick = random.Next(variations.Length - 1);
            if (pick >= lastPick)
                pick++;
        }

        lastPick = pick;
        return variations[pick];
    }

    public float PickVolume(Random random) => minVolume + (maxVolume - minVolume) * random.NextSingle();

    public float PickPitch(Random random) => minPitch + (maxPitch - minPitch) * random.NextSingle();
}
