/*
 * Builds UI object trees in code and registers their builders with Resources under fixed paths, so
 * other code can get them by path like stored prefabs. Register runs by itself before the first
 * scene loads; it hands over builders, not finished objects. A builder creates a root, adds the
 * component that drives it, then creates the children and stores the labels, groups and buttons
 * the component needs in its fields. Sizes and offsets are hand-set numbers that depend on one
 * another, so moving one element usually means checking its neighbours. The class keeps no mutable
 * state of its own.
 */
using System.Globalization;
using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;

namespace UI;

/// <summary>
/// The templates of the coin counter ("Prefab/UI/Coin Counter"), the four buy-character buttons
/// ("Prefab/UI/Buy Button/…") and the character library view ("Prefab/UI/Character Library"),
/// laid out on the 1080x1920 reference. The screen root places each by its anchors.
/// </summary>
public static class LibraryTemplates
{
    public const string CoinCounterPath = "Prefab/UI/Coin Counter";
    /// <summary>
    /// Only a prefix: BuyButtonPath appends the kind and, for premium, a suffix. Nothing is
    /// registered under the bare folder.
    /// </summary>
    public const string BuyButtonFolder = "Prefab/UI/Buy Button";
    public const string LibraryPath = "Prefab/UI/Character Library";

    /// <summary>The level a premium button places.</summary>
    public const int PremiumLevel = 5;

    public static readonly Vector2 CoinCounterSize = ScreenKit.CoinPillSize;
    public static readonly Vector2 BuyButtonSize = new(250f, 300f);
    /// <summary>
    /// The page is 960 wide (1000 less 20 on either side), and a row of two cards needs 420 + 40 +
    /// 420 = 880. A wider card or a third per row would no longer fit.
    /// </summary>
    static readonly Vector2 CardSize = new(420f, 420f);

    /// <summary>
    /// The attribute makes the engine call this before the first scene loads, so the paths are
    /// already known when scene objects ask for them.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(CoinCounterPath, BuildCoinCounter);
        // The path's premium flag and the builder's level are given separately and must agree:
        // level 0 builds a plain button, any level above 0 a premium one. A mismatch would
        // register the wrong look under the path without an error.
        Resources.RegisterTemplate(BuyButtonPath(CharacterType.Melee, false), () => BuildBuyButton(CharacterType.Melee, 0));
        Resources.RegisterTemplate(BuyButtonPath(CharacterType.Range, false), () => BuildBuyButton(CharacterType.Range, 0));
        Resources.RegisterTemplate(BuyButtonPath(CharacterType.Melee, true), () => BuildBuyButton(CharacterType.Melee, PremiumLevel));
        Resources.RegisterTemplate(BuyButtonPath(CharacterType.Range, true), () => BuildBuyButton(CharacterType.Range, PremiumLevel));
        Resources.RegisterTemplate(LibraryPath, BuildLibrary);
    }

    /// <summary>"Prefab/UI/Buy Button/Melee", ".../Range", ".../Melee Premium" or ".../Range Premium".</summary>
    public static string BuyButtonPath(CharacterType type, bool premium) =>
        BuyButtonFolder + "/" + (type == CharacterType.Range ? "Range" : "Melee") + (premium ? " Premium" : string.Empty);

    /// <summary>
    /// Takes the shirt colour at level 0 whatever level is being shown, so a kind's plain button,
    /// premium button and library tab share one colour.
    /// </summary>
    static Color KindColor(CharacterType type) => CharacterPalette.Of(type, 0, false).Shirt;

    static GameObject BuildCoinCounter()
    {
        var root = new GameObject("Coin Counter").AddComponent<RectTransform>();
        root.sizeDelta = CoinCounterSize;
        var counter = root.gameObject.AddComponent<ButtonCoinUI>();
        // CoinPill draws the pill into the root and returns the amount label, which the counter
        // component needs to show the balance.
        counter.textCoin = ScreenKit.CoinPill(root);
        root.gameObject.AddComponent<Button>();
        return root.gameObject;
    }

    /// <summary>
    /// The level counts from 0 and alone decides the variant. Both variants share the face, icon,
    /// price strip and ad strip; premium adds a gold ring and a level tag, plain adds a surplus
    /// badge.
    /// </summary>
    static GameObject BuildBuyButton(CharacterType type, int level)
    {
        var premium = level > 0;
        var root = new GameObject("Buy Button " + type + (premium ? " Premium" : string.Empty)).AddComponent<RectTransform>();
        root.sizeDelta = BuyButtonSize;
        var button = ScreenKit.Button(root, KindColor(type));
        if (premium)
        {
            var ring = root.gameObject.AddComponent<Outline>();
            ring.effectColor = ScreenKit.Gold;
            ring.effectDistance = 7f;
        }

        // A dark disc keeps the figure, dressed in the button's own colour, apart from the face.
        var disc = ScreenKit.Rect("Icon Back", root.transform, ScreenKit.Top, new Vector2(0f, -20f), new Vector2(176f, 176f));
        ScreenKit.Image(disc, SpriteLibrary.circle, new Color(0.05f, 0.06f, 0.14f, 0.45f));
        var icon = ScreenKit.Rect("Icon", root.transform, ScreenKit.Top, new Vector2(0f, -9f), new Vector2(190f, 190f));
        // The icon is drawn for the level the button places, so a premium button pictures the
        // stronger figure while its face keeps the level 0 colour.
        ScreenKit.Image(icon, CharacterIcons.Of(type, level), Color.white).preserveAspect = true;

        var buy = root.gameObject.AddComponent<ButtonAddCharacterMerge>();
        buy.button = button;
        buy.characterType = type;
        buy.level = level;

        var bottom = new Vector2(0.5f, 0f);
        var price = ScreenKit.Rect("Price", root.transform, bottom, new Vector2(0f, 24f), new Vector2(222f, 76f));
        ScreenKit.Image(price, SpriteLibrary.pill, new Color(0.06f, 0.07f, 0.13f, 0.85f));
        ScreenKit.Image(ScreenKit.Rect("Coin", price.transform, ScreenKit.Left, new Vector2(12f, 0f), new Vector2(56f, 56f)), SpriteLibrary.coin, Color.white);
        var priceText = ScreenKit.Fill("Text Price", price.transform);
        // The left inset of 72 clears the coin, which starts at 12 and is 56 wide, so ends at 68.
        // Change the coin and this inset together.
        priceText.Stretch(72f, 4f, 16f, 4f);
        buy.textPrice = ScreenKit.Label(priceText, "0", 46f, ScreenKit.Gold);
        buy.priceGroup = price.gameObject;

        // Has the same anchor, offset and size as the price strip, so the two cover each other and
        // only one should be active at a time. This one starts hidden, so a new button shows its
        // price.
        var ad = ScreenKit.Rect("Watch Ad", root.transform, bottom, new Vector2(0f, 24f), new Vector2(222f, 76f));
        ScreenKit.Image(ad, SpriteLibrary.pill, ScreenKit.Go);
        ScreenKit.Image(ScreenKit.Rect("Play", ad.transform, ScreenKit.Left, new Vector2(17f, 0f), new Vector2(50f, 50f)), new Sprite("play", SpriteShape.Play), Color.white);
        var free = ScreenKit.Fill("Text Free", ad.transform);
        // Same rule as for the price: the play sign ends at 17 + 50 = 67, and the text starts at
        // 70.
        free.Stretch(70f, 4f, 14f, 4f);
        ScreenKit.Label(free, "FREE", 44f, Color.white);
        ad.gameObject.SetActive(false);
        buy.watchAdGroup = ad.gameObject;

        if (premium)
        {
            // The level tag and the plain buttons' surplus badge keep inside their own button's width, so a
            // badge never slips under the tag of the button beside it.
            var chip = ScreenKit.Rect("Level", root.transform, ScreenKit.TopLeft, new Vector2(10f, 21f), new Vector2(128f, 58f));
            ScreenKit.Image(chip, SpriteLibrary.pill, ScreenKit.Gold);
            // Levels are stored from 0 but shown from 1, so PremiumLevel 5 reads "Lv. 6".
            ScreenKit.Label(ScreenKit.Fill("Text", chip.transform, 6f), "Lv. " + (level + 1).ToString(CultureInfo.InvariantCulture), 36f, ScreenKit.PanelColor with { a = 1f });
        }
        else
        {
            var badge = ScreenKit.Rect("Surplus", root.transform, ScreenKit.TopRight, new Vector2(8f, 40f), new Vector2(92f, 92f));
            ScreenKit.Image(badge, SpriteLibrary.circle, ScreenKit.Lose);
            var outline = badge.gameObject.AddComponent<Outline>();
            outline.effectColor = Color.white;
            outline.effectDistance = 4f;
            // The surplus label and group are assigned only in this branch. On a premium button
            // they stay unset, so code using them has to allow for that.
            buy.textSurplusNumber = ScreenKit.Label(ScreenKit.Fill("Text Surplus", badge.transform, 12f), "0", 44f, Color.white);
            badge.gameObject.SetActive(false);
            buy.surplusCharacterGroup = badge.gameObject;
        }

        return root.gameObject;
    }

    static GameObject BuildLibrary()
    {
        var root = new GameObject("Character Library").AddComponent<RectTransform>();
        root.Stretch();
        var canvas = root.gameObject.AddComponent<Canvas>();
        // Lets this canvas use its own sorting order instead of its parent canvas's.
        canvas.overrideSorting = true;
        var group = root.gameObject.AddComponent<CanvasGroup>();
        ScreenKit.Image(ScreenKit.Fill("Backdrop", root.transform), null, ScreenKit.Backdrop, true);

        // This overload of Rect takes size first and then position, while the one with an anchor
        // takes offset first and then size. Both are Vector2, so the compiler won't notice a swap.
        var content = ScreenKit.Rect("Content", root.transform, new Vector2(1000f, 1640f), Vector2.Zero);
        ScreenKit.Panel(content, ScreenKit.PanelColor);
        var title = ScreenKit.Rect("Title", content.transform, ScreenKit.Top, new Vector2(0f, -30f), new Vector2(700f, 120f));
        ScreenKit.Label(title, "CHARACTERS", 76f, ScreenKit.Gold);

        var library = root.gameObject.AddComponent<AllCharacterUI>();
        library.buttonClose = ScreenKit.CloseButton(content.transform, new Vector2(-25f, -25f));
        library.listSpritePreviewMelee = CharacterIcons.AllLevels(CharacterType.Melee);
        library.listSpritePreviewRanger = CharacterIcons.AllLevels(CharacterType.Range);
        library.cardsPerRow = 2;
        library.cardSpacing = new Vector2(40f, 36f);
        // Tabs are 430 wide and centred 225 to either side of the middle, which leaves a gap of 20
        // between them.
        library.listTabButton.Add(Tab(content, CharacterType.Melee, "MELEE", -225f));
        library.listTabButton.Add(Tab(content, CharacterType.Range, "RANGE", 225f));
        // The template hangs on the root, not in a page, so it is not among the cards a page
        // lists.
        library.characterCardUITemplate = Card(root);

        // The animation is given the group and the content panel, so both must exist by now. The
        // backdrop lies outside the content panel.
        library.viewAnim = ScreenKit.PopupAnimation(root.gameObject, group, content);
        return root.gameObject;
    }

    /// <summary>A tab button over the page, and its page: a scroll view whose content holds the cards.</summary>
    static TabButton Tab(RectTransform content, CharacterType type, string caption, float x)
    {
        var rect = ScreenKit.Rect("Tab " + caption, content.transform, ScreenKit.Top, new Vector2(x, -170f), new Vector2(430f, 120f));
        var tab = rect.gameObject.AddComponent<TabButton>();
        tab.characterType = type;
        // Fully transparent, it gives the button a target graphic that doesn't depend on which of
        // the two faces is showing.
        var hit = ScreenKit.Image(rect, SpriteLibrary.pill, Color.white with { a = 0f }, true);
        tab.button = rect.gameObject.AddComponent<Button>();
        tab.button.targetGraphic = hit;
        tab.button.pressedScale = 0.95f;

        var active = ScreenKit.Fill("Active", rect.transform);
        ScreenKit.Image(active, SpriteLibrary.button, KindColor(type));
        var activeCaption = ScreenKit.Fill("Caption", active.transform);
        activeCaption.Stretch(16f, 12f, 16f, 0f);
        ScreenKit.Label(activeCaption, caption, 54f, Color.white);
        var inactive = ScreenKit.Fill("Inactive", rect.transform);
        ScreenKit.Image(inactive, SpriteLibrary.pill, ScreenKit.Card);
        ScreenKit.Label(ScreenKit.Fill("Caption", inactive.transform, 12f), caption, 50f, ScreenKit.Muted);
        // Both faces fill the same rectangle and both are left active here; these references let
        // the selected state switch between them.
        tab.activeGroup = active.gameObject;
        tab.inactiveGroup = inactive.gameObject;

        var page = ScreenKit.Fill("Page " + caption, content.transform);
        // The top inset of 310 starts the page 20 below the tabs, which begin at 170 and are 120
        // high.
        page.Stretch(20f, 30f, 20f, 310f);
        var scroll = page.gameObject.AddComponent<ScrollRect>();
        ScreenKit.Image(page, null, Color.white with { a = 0f }, true);
        // Clips cards scrolled past the page's edges, which would otherwise draw over the tabs and
        // title.
        page.gameObject.AddComponent<RectMask2D>();
        var cards = new GameObject("Cards").AddComponent<RectTransform>();
        cards.transform.SetParent(page.transform, false);
        // Anchored along the page's top edge with the pivot at the top: a width delta of 0 means
        // exactly the page's width, and a change of height extends the list downwards.
        cards.anchorMin = new Vector2(0f, 1f);
        cards.anchorMax = Vector2.One;
        cards.pivot = new Vector2(0.5f, 1f);
        cards.sizeDelta = new Vector2(0f, 1000f);
        scroll.content = cards;
        scroll.horizontal = false;
        tab.listCardContainer = cards;
        tab.tabGroup = page.gameObject;
        return tab;
    }

    /// <summary>The card every page is filled with: picture, level, damage and health, and a lock over it until the level is merged.</summary>
    static CharacterCardUI Card(RectTransform root)
    {
        var rect = ScreenKit.Rect("Card Template", root.transform, CardSize, Vector2.Zero);
        ScreenKit.Image(rect, SpriteLibrary.panel, ScreenKit.Card);
        var card = rect.gameObject.AddComponent<CharacterCardUI>();

        // The unlocked and locked groups overlap and both start active. The level chip and the
        // stats belong to the card itself, so they show in either state.
        var unlocked = ScreenKit.Fill("Unlocked", rect.transform);
        var glow = ScreenKit.Rect("Glow", unlocked.transform, new Vector2(250f, 250f), new Vector2(0f, 58f));
        ScreenKit.Image(glow, SpriteLibrary.circle, Color.white with { a = 0.08f });
        card.imagePreviewUnlocked = ScreenKit.Image(ScreenKit.Rect("Preview", unlocked.transform, new Vector2(260f, 260f), new Vector2(0f, 58f)), null, Color.white);
        card.imagePreviewUnlocked.preserveAspect = true;
        card.unlockedGroup = unlocked.gameObject;

        var locked = ScreenKit.Fill("Locked", rect.transform);
        // The near-black tint turns the picture into a dark silhouette, at the same place and size
        // as the unlocked one. Neither preview has a sprite until a card is filled in.
        card.imagePreviewLocked = ScreenKit.Image(ScreenKit.Rect("Preview", locked.transform, new Vector2(260f, 260f), new Vector2(0f, 58f)), null, new Color(0.04f, 0.05f, 0.1f, 0.75f));
        card.imagePreviewLocked.preserveAspect = true;
        ScreenKit.Image(ScreenKit.Rect("Lock", locked.transform, new Vector2(110f, 110f), new Vector2(0f, 58f)), SpriteLibrary.Find("lock"), Color.white);
        card.lockedGroup = locked.gameObject;

        var chip = ScreenKit.Rect("Level", rect.transform, ScreenKit.TopLeft, new Vector2(14f, -11f), new Vector2(124f, 54f));
        ScreenKit.Image(chip, SpriteLibrary.pill, ScreenKit.Gold);
        card.textLevel = ScreenKit.Label(ScreenKit.Fill("Text", chip.transform, 6f), "Lv. 1", 34f, ScreenKit.PanelColor with { a = 1f });

        // Values are 190 wide and centred at -100 and 100, so the columns stay 10 apart and inside
        // the 420 wide card.
        card.textDamage = Stat(rect, "ATK", Color.FromHex("#FF9A3C"), -100f);
        card.textHealth = Stat(rect, "HP", ScreenKit.Go, 100f);
        // Hidden because it serves only as a pattern and would otherwise show in the middle of the
        // library.
        rect.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds a fixed caption with its value below and returns only the value label, the part that
    /// changes from card to card.
    /// </summary>
    static Text Stat(RectTransform card, string caption, Color color, float x)
    {
        var captionRect = ScreenKit.Rect(caption, card.transform, ScreenKit.Bottom, new Vector2(x, 90f), new Vector2(180f, 44f));
        ScreenKit.Label(captionRect, caption, 36f, color);
        var value = ScreenKit.Rect("Text " + caption, card.transform, ScreenKit.Bottom, new Vector2(x, 28f), new Vector2(190f, 64f));
        return ScreenKit.Label(value, "0", 54f, Color.white);
    }
}
