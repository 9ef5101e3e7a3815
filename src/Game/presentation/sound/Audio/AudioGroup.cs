using Engine;

namespace Tavric.AudioSystem;

/// <summary>A named family of sounds (music, effects, voices...) that all play through one mixer group.</summary>
[Serializable]
public sealed class AudioGroup
{
    public long id;
    public string name = string.Empty;
    public AudioMixerGroup? audioMixerGroup;

    public long Id => id;

    public string Name => name;

    public AudioMixerGroup? AudioMixerGroup => audioMixerGroup;
}

/// <summary>Marks a field that holds an <see cref="AudioGroup"/> id, so authoring tools offer the database's groups for it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AudioGroupIdFieldAttribute : Attribute
{
}
