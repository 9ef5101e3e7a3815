using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using Engine;
using Tavric.SoundSystem;
using Tavric.UI.SafeAreaSystem;
using Tavric.ViewAnimSystem;
using VantlySDK.CrossAdv;
using static UI.ScreenKit;

namespace UI;

/// <summary>
/// The game scene's UI root "Prefab/UI/Game UI": the screen hub with every game screen under it, laid
/// out on the 1080x1920 reference. The coin counter, the buy buttons, the character library and the
/// debug button are templates of their own, placed here when they are registered.
/// </summary>
public static class GameUITemplates
{
    public const string GameUIPath = "Prefab/UI/Game UI";

    // Drawing order of the screens: the level screen at the bottom, the coin fly over everything.
    internal const int LevelOrder = 0;
    internal const int NewCharacterOrder = 20;
    internal const int LibraryOrder = 25;
    internal const int LevelFailedOrder = 30;
    internal const int LevelWinOrder = 40;
    // Above the reward popups, which take their orders from view sorting, since their coins fly over them.
    internal const int CoinFlyOrder = 200;

    // The top bar: the level pill in the middle, the coin counter at the right. Both are sized so a gap stays
    // between them down to the narrowest canvas a phone gives (about 910 units wide at 9:21).
    internal static readonly Vector2 CoinBarPosition = new(-24f, -40f);
    static readonly Vector2 LevelBadgePosition = new(0f, -40f);
    static readonly Vector2 LevelBadgeSize = new(280f, 100f);
    internal static readonly SoundData Click = new("UI", "Click");

    const float KeyShownX = 36f;
    const float KeyHiddenX = -460f;
    const float BuyButtonScale = 0.9f;
    static readonly float BuyButtonPitch = LibraryTemplates.BuyButtonSize.X * BuyButtonScale + 9f;

    // The buy row stands clear of the screen's bottom edge, the premium buttons' gold ring included, and
    // its badges stay under the fight button.
    const float BuyRowY = 60f;
    static readonly Vector2 SellAreaSize = new(150f, 220f);
    const float KeyStripY = -170f;
    const float KeySlotSpacing = 120f;
    static readonly Vector2 KeyStripSize = new(420f, 140f);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(GameUIPath, Build);

    static GameObject Build()
    {
        var root = new GameObject("Game UI");
        var hub = root.AddComponent<UIController>();
        root.AddComponent<SaveProblemToast>();
        var level = BuildLevelScreen(root.transform, hub);
        hub.LevelUI = level.viewAnim;
        hub.levelFailedUI = LevelPopupTemplates.LevelFailed(root.transform, LevelFailedOrder);
        hub.LevelWinUI = LevelPopupTemplates.LevelWin(root.transform, LevelWinOrder);
        hub.newCharacterPopup = LevelPopupTemplates.NewCharacter(root.transform, NewCharacterOrder);
        hub.coinFlyUI = LevelPopupTemplates.CoinFlyOverlay(root.transform, CoinFlyOrder);
        hub.libraryUI = PlaceLibrary(root.transform);
        hub.spinUI = PlacePopup(PopupTemplates.LuckySpinPath, root.transform);
        hub.openBoxUI = PlacePopup(PopupTemplates.LuckyBoxPath, root.transform);
        hub.coinGiftUI = PlacePopup(PopupTemplates.CoinGiftPath, root.transform);
        hub.rateUI = PlacePopup(PopupTemplates.RatePopupPath, root.transform);
        return root;
    }

    static LevelUI BuildLevelScreen(Transform root, UIController hub)
    {
        var canvas = ScreenCanvas("Level UI", root, LevelOrder);
        var view = canvas.AddComponent<ViewAnimInstant>();
        var screen = canvas.AddComponent<LevelUI>();
        screen.viewAnim = view;

        // The tap area goes first, under everything, so a tap on a button always hits two things.
        var waiting = SafeGroup("Wait Play", canvas.transform);
        Image("Tap Area", waiting.transform, Center, Vector2.Zero, Vector2.Zero, null, Color.clear, true).rectTransform.Stretch();
        Label("Tap To Play", waiting.transform, "TAP TO PLAY", Bottom, new Vector2(0f, 380f), new Vector2(900f, 130f), 92f, Color.white, new Color(0f, 0f, 0f, 0.7f));
        Label("Hint", waiting.transform, "Swipe to steer your crowd", Bottom, new Vector2(0f, 300f), new Vector2(900f, 70f), 46f, Color.white, new Color(0f, 0f, 0f, 0.6f));
        screen.buttonSpin = WithClick(IconButton("Spin Button", waiting.transform, Left, new Vector2(40f, 240f), 170f, Accent, SpriteLibrary.Find("star")!, "SPIN"));
        screen.crossPromotionBadge = CrossBadge(waiting.transform);
        screen.groupUIWaitPlay = waiting;

        var running = SafeGroup("Running", canvas.transform);
        running.SetActive(false);
        screen.groupUIRunning = running;

        screen.groupUIBattle = BuildMergeGroup(canvas.transform, screen);

        var always = SafeGroup("Always Display", canvas.transform);
        screen.groupUIAlwaysDisplay = always;
        var badge = Image("Level Badge", always.transform, Top, LevelBadgePosition, LevelBadgeSize, SpriteLibrary.pill, PanelColor);
        screen.textLevel = Label("Level Text", badge.transform, "Level 1", Center, new Vector2(0f, 2f), LevelBadgeSize - new Vector2(40f, 16f), 58f, Color.white);
        screen.keyCollectedIndicator = KeyStrip(always.transform);
        screen.buttonHideUI = WithClick(Button("Hide UI Button", always.transform, Left, new Vector2(24f, 420f), new Vector2(210f, 90f), Blue, BlueDark, "Hide UI", 40f));
        screen.buttonHideUI.gameObject.SetActive(false);
        hub.buttonCoinMain = Place(LibraryTemplates.CoinCounterPath, always.transform, TopRight, CoinBarPosition);
        Place(DebugAccessTemplates.ShowCheatButtonPath, always.transform, TopLeft, new Vector2(16f, -16f));
        screen.buttonsAddEnemy.Add(AddEnemyControl(always.transform, CharacterType.Melee, 300f));
        screen.buttonsAddEnemy.Add(AddEnemyControl(always.transform, CharacterType.Range, 180f));
        return screen;
    }

    static GameObject BuildMergeGroup(Transform parent, LevelUI screen)
    {
        var battle = SafeGroup("Battle", parent);
        screen.buttonFight = WithClick(Button("Fight Button", battle.transform, Bottom, new Vector2(0f, 380f), new Vector2(480f, 160f), Go, GoDark, "FIGHT!", 84f));
        screen.buttonLibrary = WithClick(IconButton("Library Button", battle.transform, new Vector2(0f, 0f), new Vector2(40f, 430f), 150f, Blue, SpriteLibrary.Find("heart")!, "Heroes"));
        screen.buttonCoinGift = WithClick(IconButton("Coin Gift Button", battle.transform, new Vector2(1f, 0f), new Vector2(-40f, 430f), 150f, Gold, SpriteLibrary.Find("gift")!, "Gift"));
        screen.characterDeleteArea = SellArea(battle.transform);

        // The two plain buttons in the middle, so the row stays centred before the premium ones show at the sides;
        // the four, a little smaller than the template, fit the narrowest canvas a phone gives.
        (CharacterType type, bool premium, float slot)[] buttons = [(CharacterType.Melee, false, -0.5f), (CharacterType.Range, false, 0.5f), (CharacterType.Melee, true, -1.5f), (CharacterType.Range, true, 1.5f)];
        for (var i = 0; i < buttons.Length; i++)
        {
            var placed = Place(LibraryTemplates.BuyButtonPath(buttons[i].type, buttons[i].premium), battle.transform, Bottom, new Vector2(buttons[i].slot * BuyButtonPitch, BuyRowY));
            if (placed != null)
                placed.transform.localScale = new Vector3(BuyButtonScale, BuyButtonScale, 1f);
            if (placed?.GetComponent<ButtonAddCharacterMerge>() is { } buy)
                screen.buttonsAddCharacterMerge.Add(buy);
        }

        battle.SetActive(false);
        return battle;
    }

    // Each group keeps clear of notches and of a banner docked at an edge of the screen, so no control sits under them.
    static GameObject SafeGroup(string name, Transform parent)
    {
        var group = Fill(name, parent).gameObject;
        group.AddComponent<SafeArea>();
        return group;
    }

    /// <summary>A debug control: a level field and a button that adds an enemy of <paramref name="type"/> at that level.</summary>
    static ButtonAddEnemy AddEnemyControl(Transform parent, CharacterType type, float y)
    {
        var row = Rect("Add Enemy " + CharacterTypeExtension.ToString(type), parent, Left, new Vector2(24f, y), new Vector2(420f, 100f));
        var control = row.gameObject.AddComponent<ButtonAddEnemy>();
        control.ct = type;
        control.level = InputField("Level", row.transform, Left, Vector2.Zero, new Vector2(150f, 90f), "Lv", InputContentType.IntegerNumber);
        control.button = WithClick(Button("Add", row.transform, Right, Vector2.Zero, new Vector2(250f, 90f), Lose, LoseDark, type == CharacterType.Melee ? "+ Melee foe" : "+ Ranged foe", 38f));
        row.gameObject.SetActive(false);
        return control;
    }

    static GameObject SellArea(Transform parent)
    {
        // Narrow and close to the edge, so it stands beside the board's right-hand cells, not over them.
        var area = Rect("Sell Area", parent, Right, new Vector2(-12f, -120f), SellAreaSize);
        var sell = area.gameObject.AddComponent<CharacterDeleteArea>();
        var content = Image("Content", area.transform, Center, Vector2.Zero, SellAreaSize, SpriteLibrary.panel, new Color(0.85f, 0.2f, 0.2f, 0.78f), true);
        Image("Icon", content.transform, Center, new Vector2(0f, 26f), new Vector2(96f, 96f), SpriteLibrary.Find("close")!, Color.white).preserveAspect = true;
        Label("Caption", content.transform, "SELL", Bottom, new Vector2(0f, 18f), new Vector2(SellAreaSize.X - 16f, 60f), 44f, Color.white, LoseDark);
        sell.content = content.transform;
        return area.gameObject;
    }

    // The publisher's other games: the campaign presenter stays invisible, letting taps through, until a campaign has been shown.
    static GameObject CrossBadge(Transform parent)
    {
        var card = Image("Cross Promotion Badge", parent, Right, new Vector2(-40f, 240f), new Vector2(300f, 340f), SpriteLibrary.panel, PanelColor, true);
        card.gameObject.AddComponent<Shadow>();
        card.gameObject.AddComponent<CanvasGroup>();
        card.gameObject.AddComponent<Button>();
        var picture = Image("Picture", card.transform, Top, new Vector2(0f, -18f), new Vector2(270f, 135f), null, Color.white);
        picture.preserveAspect = true;
        var name = Label("Name", card.transform, "", Top, new Vector2(0f, -160f), new Vector2(280f, 64f), 42f, Color.white, new Color(0f, 0f, 0f, 0.75f));
        var face = Image("Play", card.transform, Top, new Vector2(0f, -236f), new Vector2(220f, 84f), SpriteLibrary.button, Go);
        face.gameObject.AddComponent<Shadow>();
        var label = Label("Label", face.transform, "", Center, new Vector2(0f, 4f), new Vector2(190f, 64f), 44f, Color.white, GoDark);

        // The presenter takes its button and canvas group from its own object on waking.
        var presenter = card.gameObject.AddComponent<CrossAdvImageUI>();
        presenter.img_Target = picture;
        presenter.txt_Name = name;
        presenter.txt_Button = label;
        return card.gameObject;
    }

    static KeyCollectedIndicator KeyStrip(Transform parent)
    {
        var strip = Image("Key Indicator", parent, TopLeft, new Vector2(KeyHiddenX, KeyStripY), KeyStripSize, SpriteLibrary.pill, PanelColor);
        var indicator = strip.gameObject.AddComponent<KeyCollectedIndicator>();
        indicator.showPositionX = KeyShownX;
        indicator.hidePositionX = KeyHiddenX;
        indicator.showHideDuration = 0.3f;
        indicator.durationWaitHide = 1.4f;
        indicator.sound3Key = new SoundData("UI", "Key");
        for (var i = 0; i < 3; i++)
        {
            var key = KeySlot("Key " + (i + 1), strip.transform, new Vector2((i - 1) * KeySlotSpacing, 0f));
            key.unlockVfx = Burst(parent, KeySlotShown(i));
            indicator.listKeyUI.Add(key);
        }

        return indicator;
    }

    // Where key slot i stands once the strip has slid in. A key unlocks as the strip starts to slide, and sparks
    // fly where they were thrown, so they are thrown from there rather than from the strip still off screen.
    static Vector2 KeySlotShown(int i) => new(KeyShownX + KeyStripSize.X / 2f + (i - 1) * KeySlotSpacing, KeyStripY - KeyStripSize.Y / 2f);

    /// <summary>A burst of gold sparks drawn by the canvas, from <paramref name="position"/> below the top left corner of <paramref name="parent"/>.</summary>
    static ParticleSystem Burst(Transform parent, Vector2 position)
    {
        var holder = Rect("Unlock Vfx", parent, TopLeft, position, new Vector2(110f, 110f));
        holder.pivot = Center;
        var particles = holder.gameObject.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = false;
        particles.duration = 0.4f;
        particles.burstCount = 16;
        particles.startLifetime = 0.8f;
        particles.startSpeed = 360f;
        particles.startSize = 28f;
        particles.endSizeFactor = 0.2f;
        particles.gravityModifier = 40f;
        particles.startColor = Gold;
        particles.startColorAlt = Color.white;
        holder.gameObject.AddComponent<Tavric.UI.UIParticleSystem>().raycastTarget = false;
        return particles;
    }

    static ViewAnim? PlaceLibrary(Transform root)
    {
        var canvas = ScreenCanvas("Library", root, LibraryOrder);
        var library = Place(LibraryTemplates.LibraryPath, canvas.transform, Center, Vector2.Zero);
        if (library == null)
        {
            EngineObject.Destroy(canvas);
            return null;
        }

        library.GetComponent<RectTransform>()?.Stretch();
        return library.GetComponent<ViewAnim>() ?? library.GetComponentInChildren<ViewAnim>(true);
    }

    /// <summary>A reward popup under the root; its canvas keeps its own view-sorted order there. None (logged) when it is not registered.</summary>
    static ViewAnim? PlacePopup(string path, Transform root)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Debug.Log("The game UI is built without \"" + path + "\", which is not registered");
            return null;
        }

        var popup = EngineObject.Instantiate(template, root);
        popup.name = template.name;
        if (popup.GetComponent<Canvas>() is { } canvas)
            canvas.overrideSorting = true;
        return popup.GetComponent<ViewAnim>();
    }

    /// <summary>A registered template placed under <paramref name="parent"/>, anchored at <paramref name="anchor"/>; none (logged) when it is not registered.</summary>
    static GameObject? Place(string path, Transform parent, Vector2 anchor, Vector2 position)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Debug.Log("The game UI is built without \"" + path + "\", which is not registered");
            return null;
        }

        var placed = EngineObject.Instantiate(template, parent);
        placed.name = template.name;
        if (placed.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
            rect.anchoredPosition = position;
        }

        return placed;
    }

    /// <summary>Gives a button the click sound.</summary>
    internal static Button WithClick(Button button)
    {
        button.gameObject.AddComponent<UIButtonPlaySfxOnClick>().clickSoundData = Click;
        return button;
    }
}
