using CharacterSystem;
using Engine;

namespace UI;

/// <summary>One tab of the character library: its selected and unselected look, its kind and its page of cards.</summary>
public sealed class TabButton : Component
{
    public GameObject? activeGroup;
    public GameObject? inactiveGroup;
    public CharacterType characterType;
    public Button? button;
    public GameObject? tabGroup;

    /// <summary>Where the page's cards are made; it is the content of a scroll view.</summary>
    public RectTransform? listCardContainer;

    /// <summary>Shows the selected look when <paramref name="flag"/> is true, else the unselected one.</summary>
    public void SetActive(bool flag)
    {
        activeGroup?.SetActive(flag);
        inactiveGroup?.SetActive(!flag);
    }
}
