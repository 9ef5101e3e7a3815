using Engine;

namespace Tavric.AudioSystem;

/// <summary>The authored audio groups, looked up by id.</summary>
public sealed class AudioDatabase : ScriptableObject
{
    /// <summary>The last id handed out to a new group; ids are never reused.</summary>
    public long audioGroupIdSeq = -1;
    public List<AudioGroup> listAudioGroup = new();

    bool initialized;
    readonly Dictionary<long, AudioGroup> dictAudioGroup = new();

    /// <summary>The group of that id; null, logged, when the database has none.</summary>
    public AudioGroup? GetAudioGroup(long audioGroupId)
    {
        InitializeIfNot();
        if (dictAudioGroup.TryGetValue(audioGroupId, out var group))
            return group;
        Debug.LogError("Cannot find audio group with id: " + audioGroupId);
        return null;
    }

    public AudioMixerGroup? GetAudioMixerGroup(long audioGroupId) => GetAudioGroup(audioGroupId)?.AudioMixerGroup;

    public IEnumerable<AudioGroup> GetIEnumerableAudioGroup()
    {
        foreach (var group in listAudioGroup)
            yield return group;
    }

    // Built once: groups are authored data and do not change while the game runs.
    void InitializeIfNot()
    {
        if (initialized)
            return;
        initialized = true;
        foreach (var group in listAudioGroup)
            dictAudioGroup[group.id] = group;
    }
}
