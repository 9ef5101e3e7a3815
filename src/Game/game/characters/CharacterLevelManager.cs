using Engine;

namespace CharacterSystem;

/// <summary>The models of a character, one per level, of which only the current level's is shown.</summary>
public sealed class CharacterLevelManager : Component
{
    const int NotYetSet = int.MinValue;

    /// <summary>Index = level.</summary>
    public List<GameObject> listLevel = new();

    /// <summary>The point fighters aim at, per level; index = level.</summary>
    public List<Transform> listLevelHead = new();

    // The model this manager last showed (-1: none), so a change of level switches two models instead of
    // visiting all eleven: a big gate hands out hundreds of members in one frame.
    int shown = NotYetSet;

    /// <summary>Shows the model of that level and hides every other; a level outside the list hides all.</summary>
    public void SetLevel(int level)
    {
        var next = level >= 0 && level < listLevel.Count ? level : -1;
        if (shown == NotYetSet)
        {
            for (var i = 0; i < listLevel.Count; i++)
                Show(i, i == next);
        }
        else if (shown != next)
        {
            Show(shown, false);
            Show(next, true);
        }

        shown = next;
    }

    public GameObject? GetCharacterAtLevel(int level) => level >= 0 && level < listLevel.Count ? listLevel[level] : null;

    public Transform? GetCharactersHeadAtLevel(int level) => level >= 0 && level < listLevelHead.Count ? listLevelHead[level] : null;

    void Show(int index, bool value)
    {
        if (index >= 0 && index < listLevel.Count && listLevel[index])
            listLevel[index].SetActive(value);
    }
}
