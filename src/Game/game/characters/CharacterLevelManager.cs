using Engine;

namespace CharacterSystem;

/// <summary>The models of a character, one per level, of which only the current level's is shown.</summary>
public sealed class CharacterLevelManager : Component
{
    /// <summary>Index = level.</summary>
    public List<GameObject> listLevel = new();

    /// <summary>The point fighters aim at, per level; index = level.</summary>
    public List<Transform> listLevelHead = new();

    /// <summary>Shows the model of that level and hides every other; a level outside the list hides all.</summary>
    public void SetLevel(int level)
    {
        for (var i = 0; i < listLevel.Count; i++)
        {
            if (listLevel[i])
                listLevel[i].SetActive(i == level);
        }
    }

    public GameObject? GetCharacterAtLevel(int level) => level >= 0 && level < listLevel.Count ? listLevel[level] : null;

    public Transform? GetCharactersHeadAtLevel(int level) => level >= 0 && level < listLevelHead.Count ? listLevelHead[level] : null;
}
