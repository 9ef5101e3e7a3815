using System.Numerics;
using CharacterSystem;
using DataSystem;
using Engine;
using GameDataTable.CharacterCombat;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The character library: one tab per kind, each a scrolling page with one card per level (0 to 10)
/// showing the picture, damage and health, unlocked up to the highest level merged so far. Every
/// opening starts again on the first tab, scrolled to the top.
/// </summary>
public sealed class AllCharacterUI : Component
{
    public ViewAnim? viewAnim;
    public List<TabButton> listTabButton = new();
    public List<Sprite> listSpritePreviewMelee = new();
    public List<Sprite> listSpritePreviewRanger = new();
    public CharacterCardUI? characterCardUITemplate;
    public List<CharacterCardUI> listCardUI = new();

    /// <summary>Closes the library through the screen hub.</summary>
    public Button? buttonClose;

    /// <summary>Cards per row of a page, and the gap between cards, in reference units.</summary>
    public int cardsPerRow = 2;
    public Vector2 cardSpacing = new(36f, 36f);

    protected override void Start()
    {
        foreach (var tab in listTabButton)
            tab.button?.onClick.AddListener(() => OnTabButtonClick(tab));
        viewAnim?.ViewEvent.OnOpen.AddListener(OnViewOpen);
        buttonClose?.onClick.AddListener(Close);
        EnableFirstTab();
    }

    void Close()
    {
        var hub = UIController.Instance;
        if (hub)
            hub!.CloseLibrary();
        else
            viewAnim?.Close();
    }

    public void OnTabButtonClick(TabButton tabButton) => EnableTab(tabButton);

    /// <summary>Selects the tab, shows its page alone and fills that page.</summary>
    public void EnableTab(TabButton tabButton)
    {
        foreach (var tab in listTabButton)
        {
            var selected = tab == tabButton;
            tab.SetActive(selected);
            tab.tabGroup?.SetActive(selected);
        }

        if (tabButton.listCardContainer)
            GenerateList(tabButton.characterType, tabButton.listCardContainer!);
    }

    /// <summary>Makes the page's cards afresh, level 0 first, and scrolls the page to its top.</summary>
    public void GenerateList(CharacterType ct, RectTransform listCardContainer)
    {
        listCardUI.Clear();
        var container = listCardContainer.transform;
        for (var i = container.childCount - 1; i >= 0; i--)
        {
            // Detached at once, so the page is laid out without the old cards that are still waiting to be destroyed.
            var old = container.GetChild(i).gameObject;
            old.transform.SetParent(null, false);
            Destroy(old);
        }

        if (characterCardUITemplate == null)
        {
            Debug.LogError("The character library has no card template");
            return;
        }

        var previews = ct == CharacterType.Melee ? listSpritePreviewMelee : listSpritePreviewRanger;
        var maxUnlocked = LevelDI.GetMaxLevelUnlocked(ct);
        for (var level = 0; level <= CharacterCombatTable.maxCharacterLevel; level++)
        {
            var card = Instantiate(characterCardUITemplate, container);
            card.gameObject.SetActive(true);
            Place(card.GetComponent<RectTransform>(), level);
            var preview = level < previews.Count ? previews[level] : null;
            if (preview == null)
                Debug.LogError("The character library has no picture for " + ct + " level " + level);
            card.SetInfo(preview, CharacterCombatTable.GetDamagePerHit(ct, level), CharacterCombatTable.GetHealth(ct, level));
            card.SetLevel(level);
            card.SetUnlocked(level <= maxUnlocked);
            listCardUI.Add(card);
        }

        FitContainer(listCardContainer);
        var scroll = listCardContainer.GetComponentInParent<ScrollRect>();
        if (scroll)
            scroll!.verticalNormalizedPosition = 1f;
    }

    void OnViewOpen(ViewEventData data) => EnableFirstTab();

    void EnableFirstTab()
    {
        if (listTabButton.Count > 0)
            EnableTab(listTabButton[0]);
    }

    Vector2 CardSize => characterCardUITemplate?.GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;

    /// <summary>Puts a card into its place in rows from the container's top, centred across.</summary>
    void Place(RectTransform? card, int index)
    {
        if (card == null)
            return;
        var columns = Math.Max(1, cardsPerRow);
        var size = CardSize;
        var row = index / columns;
        var column = index % columns;
        var rowWidth = (columns * size.X) + ((columns - 1) * cardSpacing.X);
        card.anchorMin = card.anchorMax = new Vector2(0.5f, 1f);
        card.pivot = new Vector2(0f, 1f);
        card.anchoredPosition = new Vector2((-rowWidth / 2f) + (column * (size.X + cardSpacing.X)), -cardSpacing.Y - (row * (size.Y + cardSpacing.Y)));
    }

    void FitContainer(RectTransform container)
    {
        var rows = (listCardUI.Count + Math.Max(1, cardsPerRow) - 1) / Math.Max(1, cardsPerRow);
        container.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, cardSpacing.Y + (rows * (CardSize.Y + cardSpacing.Y)));
    }
}
