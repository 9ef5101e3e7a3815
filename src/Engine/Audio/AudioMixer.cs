namespace Engine;

/// <summary>
/// A tree of groups, each with an optional exposed volume parameter in decibels. A source routed to
/// a group is heard at the product of the gains from that group up to the root. -80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest level: at or below it a group is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>The loudest boost a parameter accepts.</summary>
    public const float MaxDecibels = 20f;

    readonly Dictionary<string, float> parameters = new();
    readonly Dictionary<string, AudioMixerGroup> groups = new();

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null, null);
        groups.Add(master.name, master);
    }

    public string name { get; }

    /// <summary>The root group.</summary>
    public AudioMixerGroup master { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null); its volume is the exposed parameter <paramref name="volumeParameter"/> when given, starting at 0 dB.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (groups.ContainsKey(groupName))
            throw new ArgumentException($"The mixer already has a group named {groupName}", nameof(groupName));
        var group = new AudioMixerGroup(this, groupName, parent ?? master, volumeParameter);
        groups.Add(groupName, group);
        if (volumeParameter != null)
            parameters.TryAdd(volumeParameter, 0f);
        return group;
    }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName) => groups.GetValueOrDefault(groupName);

    /// <summary>Sets an exposed parameter, clamped to -80..20 dB; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameterName, float decibels)
    {
        if (!parameters.ContainsKey(parameterName))
            return false;
        parameters[parameterName] = float.IsNaN(decibels) ? MinDecibels : Math.Clamp(decibels, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when the mixer has no such parameter.</summary>
    public bool GetFloat(string parameterName, out float decibels) => parameters.TryGetValue(parameterName, out decibels);

    /// <summary>Linear gain of a level: 0 at or below -80 dB, 1 at 0 dB, doubling about every 6 dB.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);

    /// <summary>Level of a linear gain, clamped to -80..20 dB (0 and below give -80).</summary>
    public static float LinearToDecibels(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    internal float GainOf(string? parameterName) =>
        parameterName != null && parameters.TryGetValue(parameterName, out var db) ? DecibelsToLinear(db) : 1f;
}

/// <summary>One bus of an <see cref="AudioMixer"/>; sources reach it through <see cref="AudioSource.outputAudioMixerGroup"/>.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>The exposed parameter that sets this group's level, or null for a fixed 0 dB.</summary>
    public string? volumeParameter { get; }

    /// <summary>The gain a source routed here is heard at: this group's level times its parents'.</summary>
    public float gain
    {
        get
        {
            var g = 1f;
            for (var group = this; group != null; group = group.parent)
                g *= audioMixer.GainOf(group.volumeParameter);
            return g;
        }
    }
}
