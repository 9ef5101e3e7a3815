/*
 * Builds four popups in code and makes them available by path. Register hands the builders to
 * Resources before the first scene loads. Each builder gets a root, view and content panel from
 * Root, adds the screen's own component to the root, creates the widgets through ScreenKit and
 * stores them in that component's public fields, then returns the root. Creation order matters,
 * since later siblings are drawn over earlier ones, and so does the order in which widgets join a
 * list, since screens find slots and chests by index.
 */
using System.Numerics;
using DataSystem.LuckSpin;
using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The reward popups' templates, each a view root the screen hub's builder places by path:
/// "Prefab/UI/Lucky Spin", "Prefab/UI/Lucky Box", "Prefab/UI/Coin Gift" and "Prefab/UI/Rate Popup".
/// </summary>
public static class PopupTemplates
{
    public const string LuckySpinPath = "Prefab/UI/Lucky Spin";
    public const string LuckyBoxPath = "Prefab/UI/Lucky Box";
    public const string CoinGiftPath = "Prefab/UI/Coin Gift";
    public const string RatePopupPath = "Prefab/UI/Rate Popup";

    /// <summary>
    /// Half the width of the wheel's disc; the shadow, face, studs and pointer are measured from
    /// it.
    /// </summary>
    const float WheelRadius = 370f;
    /// <summary>
    /// Distance from the wheel's centre to a badge's centre. A badge is 150 wide, so it covers 170
    /// to 320 and stays inside the face, whose radius is 342.
    /// </summary>
    const float SlotRadius = 245f;
    /// <summary>
    /// Kept even so that the two alternating stud colours also alternate where the ring closes,
    /// between stud 15 and stud 0.
    /// </summary>
    const int StudCount = 16;
    const int FlyingCoins = 8;

    /// <summary>
    /// Taken in turn by slot index, so slot 4 gets the first colour again.
    /// </summary>
    static readonly Color[] SlotColours = [Color.FromHex("#FF7A45"), Color.FromHex("#3D8BFF"), Color.FromHex("#FFB020"), Color.FromHex("#8E5CF7")];

    /// <summary>
    /// Running before the first scene loads means the paths are known by the time scene objects ask
    /// for them.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(LuckySpinPath, BuildLuckySpin);
        Resources.RegisterTemplate(LuckyBoxPath, BuildLuckyBox);
        Resources.RegisterTemplate(CoinGiftPath, BuildCoinGift);
        Resources.RegisterTemplate(RatePopupPath, BuildRatePopup);
    }

    static GameObject BuildLuckySpin()
    {
        var (root, view, content) = Root("Lucky Spin", new Vector2(960f, 1480f), "LUCKY SPIN");
        var (coinBar, coinText) = CoinBar(content.transform, new Vector2(0f, 600f));
        var close = ScreenKit.CloseButton(content.transform, new Vector2(15f, 15f));

        // Shared by the shadow, wheel, turning transform, pointer, flying coins and flying items,
        // so they move together when it changes.
        var wheelCentre = new Vector2(0f, 30f);
        ScreenKit.Image("Wheel Shadow", content.transform, ScreenKit.Center, wheelCentre + new Vector2(0f, -14f), new Vector2(WheelRadius * 2f), SpriteLibrary.circle, new Color(0f, 0f, 0f, 0.45f));
        var wheel = ScreenKit.Image("Wheel", content.transform, ScreenKit.Center, wheelCentre, new Vector2(WheelRadius * 2f), SpriteLibrary.circle, ScreenKit.Gold).rectTransform;
        // The face is 56 narrower than the gold disc under it, which leaves a rim 28 wide for the
        // studs.
        ScreenKit.Image("Face", wheel.transform, ScreenKit.Center, Vector2.Zero, new Vector2(WheelRadius * 2f - 56f), SpriteLibrary.circle, Color.FromHex("#23284A"));
        var layout = wheel.gameObject.AddComponent<SpinWheelLayout>();
        // An empty rectangle beside the drawn wheel. LuckySpinUI rotates this one, and the layout
        // turns its z angle into positions for the studs and badges, which therefore stay upright.
        layout.wheel = ScreenKit.Rect("Spin Wheel", content.transform, Vector2.Zero, wheelCentre).transform;
        for (var i = 0; i < StudCount; i++)
        {
            var stud = ScreenKit.Image("Stud " + i, wheel.transform, ScreenKit.Center, Vector2.Zero, new Vector2(24f), SpriteLibrary.circle, i % 2 == 0 ? Color.white : ScreenKit.GoldDark);
            // Half a step of offset puts the studs at 11.25, 33.75 and so on up to 348.75 degrees;
            // the radius of 356 is the middle of the rim.
            layout.Add(stud.rectTransform, 360f / StudCount * (i + 0.5f), WheelRadius - 14f);
        }

        var spin = root.AddComponent<LuckySpinUI>();
        spin.viewAnim = view;
        // This must be the same transform the layout reads, or a spin would turn nothing that is
        // visible.
        spin.spinWheel = layout.wheel.GetComponent<RectTransform>();
        spin.coinSprite = SpriteLibrary.coin;
        spin.characterSprite = SpriteLibrary.Find("star");
        // An empty prize table still gives one badge to draw. LuckySpinUI takes the smaller of the
        // table and list counts, so that badge is neither filled nor paid.
        var slots = Math.Max(LuckySpinTable.NumberOfItems, 1);
        for (var i = 0; i < slots; i++)
        {
            var badge = ScreenKit.Image("Slot " + i, wheel.transform, ScreenKit.Center, Vector2.Zero, new Vector2(150f), SpriteLibrary.circle, SlotColours[i % SlotColours.Length]);
            // The spacing has to match LuckySpinUI.TargetAngle. With 8 slots, slot 3 sits at 135
            // degrees; with a zero angleOffset its spin ends at 2295, which is six turns and 135,
            // and the layout's difference of -2160 puts it at the top.
            layout.Add(badge.rectTransform, 360f / slots * i, SlotRadius);
            var slot = badge.gameObject.AddComponent<SpinSlotUI>();
            slot.imageItem = ScreenKit.Image("Item", badge.transform, ScreenKit.Center, new Vector2(0f, 20f), new Vector2(68f), SpriteLibrary.coin, Color.white);
            slot.textAmount = ScreenKit.Label("Amount", badge.transform, "", ScreenKit.Center, new Vector2(0f, -38f), new Vector2(130f, 50f), 42f, Color.white);
            slot.textAmount.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.6f);
            // The list index is the prize id: FillSlots and SpinRoutine both look slots up by it.
            spin.listSlot.Add(slot);
        }

        // Added after the badges so that it covers the middle of the wheel.
        var hubDisc = ScreenKit.Image("Hub", wheel.transform, ScreenKit.Center, Vector2.Zero, new Vector2(150f), SpriteLibrary.circle, ScreenKit.Gold);
        ScreenKit.Image("Hub Face", hubDisc.transform, ScreenKit.Center, Vector2.Zero, new Vector2(110f), SpriteLibrary.circle, Color.FromHex("#FF7A45"));
        // Belongs to the panel and not to the wheel, and is created later so that it lies on top.
        // Its centre is 10 beyond the rim and it is 110 tall, so its tip reaches 45 inside the
        // wheel, just short of the badges.
        var pointer = ScreenKit.Image("Pointer", content.transform, ScreenKit.Center, wheelCentre + new Vector2(0f, WheelRadius + 10f), new Vector2(36f, 110f), SpriteLibrary.pill, Color.FromHex("#E8413C"));
        ScreenKit.Image("Pointer Cap", pointer.transform, ScreenKit.Center, new Vector2(0f, 50f), new Vector2(84f), SpriteLibrary.circle, Color.FromHex("#E8413C"));

        var free = ScreenKit.Button("Button Free Spin", content.transform, new Vector2(-220f, -480f), new Vector2(400f, 160f), ScreenKit.Go, ScreenKit.GoDark, "FREE SPIN");
        // Looked up before the countdown label joins the button, so the search cannot return that
        // label instead of the caption.
        var freeLabel = free.GetComponentInChildren<Text>()!;
        // Lies over the caption on the same button; RefreshFreeSpin shows one of the two,
        // depending on whether the free spin is ready.
        var unavailable = ScreenKit.Label("Next Free", free.transform, "", ScreenKit.Center, new Vector2(0f, 4f), new Vector2(360f, 120f), 52f, Color.white);
        var countdown = unavailable.gameObject.AddComponent<TimeLeftDisplay>();
        countdown.textTime = unavailable;
        unavailable.gameObject.AddComponent<Outline>().effectColor = ScreenKit.GoDark;
        var ads = ScreenKit.Button("Button Spin Ads", content.transform, new Vector2(220f, -480f), new Vector2(400f, 160f), ScreenKit.Gold, ScreenKit.GoldDark, "AD SPIN");
        ScreenKit.AdMark(ads);
        // The ten is written out here, while the wait itself comes from
        // LuckySpinDI.MinutesPerFreeSpin, so the two have to change together.
        ScreenKit.Label("Hint", content.transform, "Spin free every 10 minutes", ScreenKit.Center, new Vector2(0f, -620f), new Vector2(800f, 70f), 40f, ScreenKit.Cream);

        // An invisible cover placed under the root after the content, so it lies over the panel's
        // buttons. SpinRoutine switches it on and EndSpin switches it off.
        var overlay = ScreenKit.Image(ScreenKit.Fill("Overlay Block Touch", root.transform), null, Color.clear, true);
        overlay.gameObject.SetActive(false);

        for (var i = 0; i < FlyingCoins; i++)
        {
            // Eight coins stand 45 degrees apart on a circle of radius 90; coin 2, for example, is
            // straight above the wheel's centre. LuckySpinUI.Start records these places as the
            // coins' homes, so they must be set here.
            var angle = MathF.PI * 2f / FlyingCoins * i;
            var coin = ScreenKit.Image("Fly Coin " + i, content.transform, ScreenKit.Center, wheelCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 90f, new Vector2(90f), SpriteLibrary.coin, Color.white);
            coin.gameObject.SetActive(false);
            spin.listCoins.Add(coin.rectTransform);
        }

        spin.itemMelee = FlyItem(content, wheelCentre, "Fly Melee", Color.FromHex("#FF7A45"));
        spin.itemRanger = FlyItem(content, wheelCentre, "Fly Range", Color.FromHex("#3D8BFF"));
        spin.overlayBlockTouch = overlay.gameObject;
        spin.buttonClose = close;
        spin.buttonSpinAds = ads;
        spin.buttonFreeSpin = free;
        // This is the caption and not the whole button, so the button stays in view while the
        // countdown replaces its text.
        spin.freeSpinAvailable = freeLabel.gameObject;
        spin.freeSpinUnavailable = unavailable.gameObject;
        spin.timeTilNextSpin = countdown;
        // The bar is where won prizes fly to, and the text is the counter that runs up.
        spin.coinBar = coinBar;
        spin.textCoin = coinText;
        return root;
    }

    /// <summary>A popup view root: the popup canvas and backdrop, and a "Content" panel of <paramref name="size"/> under a gold title; closed until opened.</summary>
    static (GameObject root, ViewAnimTween view, RectTransform content) Root(string name, Vector2 size, string title)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        var content = ScreenKit.PopupView(root, size, out var view);
        ScreenKit.Panel(ScreenKit.Fill("Panel", content.transform), ScreenKit.PanelColor);
        // Half the height puts the title at the panel's top edge: y 740 for the spin popup, which
        // is 1480 high.
        ScreenKit.Header(content.transform, title, ScreenKit.Gold, ScreenKit.GoldDark, size.Y / 2f);
        return (root, view, content);
    }

    /// <summary>The popup's own coin counter, at <paramref name="position"/> from the middle of the panel.</summary>
    static (RectTransform bar, Text text) CoinBar(Transform content, Vector2 position)
    {
        var bar = ScreenKit.Rect("Coin Bar", content, ScreenKit.CoinPillSize, position);
        return (bar, ScreenKit.CoinPill(bar));
    }

    /// <summary>
    /// Makes a hidden disc with a star and a count. CharacterFly finds the label by searching the
    /// children for a Text, inactive ones included, so a second Text placed before it would receive
    /// the count instead.
    /// </summary>
    static RectTransform FlyItem(RectTransform content, Vector2 position, string name, Color colour)
    {
        var item = ScreenKit.Image(name, content.transform, ScreenKit.Center, position, new Vector2(150f), SpriteLibrary.circle, colour);
        ScreenKit.Image("Icon", item.transform, ScreenKit.Center, new Vector2(0f, 16f), new Vector2(80f), SpriteLibrary.Find("star")!, Color.white);
        ScreenKit.Label("Count", item.transform, "", ScreenKit.Center, new Vector2(0f, -46f), new Vector2(140f, 50f), 40f, Color.white);
        item.gameObject.SetActive(false);
        return item.rectTransform;
    }

    static GameObject BuildLuckyBox()
    {
        var (root, view, content) = Root("Lucky Box", new Vector2(980f, 1500f), "LUCKY BOX");
        var box = root.AddComponent<LuckyBoxUIManager>();
        box.viewAnim = view;
        var (_, coinText) = CoinBar(content.transform, new Vector2(0f, 580f));
        box.textCoinBar = coinText;
        ScreenKit.Label("Max Caption", content.transform, "Best prize", ScreenKit.Center, new Vector2(-120f, 470f), new Vector2(300f, 60f), 42f, ScreenKit.Cream);
        ScreenKit.Image("Max Coin", content.transform, ScreenKit.Center, new Vector2(60f, 470f), new Vector2(64f), SpriteLibrary.coin, Color.white);
        box.textMaxPrize = ScreenKit.Label("Max Prize", content.transform, "", ScreenKit.Center, new Vector2(190f, 470f), new Vector2(200f, 64f), 52f, ScreenKit.Gold);
        var keys = ScreenKit.Rect("Key Indicator", content.transform, new Vector2(360f, 110f), new Vector2(0f, 370f));
        box.keyCollectedIndicator = keys.gameObject.AddComponent<KeyCollectedIndicator>();
        // Three slots centred on the indicator, at x -120, 0 and 120.
        for (var i = 0; i < 3; i++)
            box.keyCollectedIndicator.listKeyUI.Add(ScreenKit.KeySlot("Key " + i, keys.transform, new Vector2(-120f + 120f * i, 0f)));

        // FillBoxes gives chest k the shuffled prize k and stops at the shorter list, so a chest
        // beyond the number of prizes would get neither a prize nor its Manager.
        for (var i = 0; i < 9; i++)
        {
            // The remainder is the column and the whole division is the row: box 5 is in column 2,
            // row 1, at (290, -120). Steps of 290 and 280 leave gaps of 30 between chests.
            var position = new Vector2(-290f + 290f * (i % 3), 160f - 280f * (i / 3));
            var face = ScreenKit.Image("Box " + i, content.transform, ScreenKit.Center, position, new Vector2(260f, 250f), SpriteLibrary.panel, Color.FromHex("#2F3660"), true);
            var chest = face.gameObject.AddComponent<LuckyBoxUI>();
            chest.buttonBox = face.gameObject.AddComponent<Button>();
            chest.buttonBox.targetGraphic = face;
            // The closed and opened pictures are separate children of the face, so LuckyBoxUI can
            // swap them while the button on the face stays active.
            var closed = ScreenKit.Rect("Unopened", face.transform, new Vector2(260f, 250f));
            ScreenKit.Image("Chest", closed.transform, ScreenKit.Center, new Vector2(0f, 8f), new Vector2(170f), SpriteLibrary.Find("gift")!, Color.white);
            var opened = ScreenKit.Rect("Opened", face.transform, new Vector2(260f, 250f));
            ScreenKit.Image("Glow", opened.transform, ScreenKit.Center, Vector2.Zero, new Vector2(230f), SpriteLibrary.circle, new Color(1f, 0.85f, 0.3f, 0.25f));
            ScreenKit.Image("Coin", opened.transform, ScreenKit.Center, new Vector2(0f, 30f), new Vector2(110f), SpriteLibrary.coin, Color.white);
            chest.textCoin = ScreenKit.Label("Coins", opened.transform, "", ScreenKit.Center, new Vector2(0f, -70f), new Vector2(230f, 70f), 54f, ScreenKit.Gold);
            chest.boxUnopenedGroup = closed.gameObject;
            chest.boxOpenedGroup = opened.gameObject;
            // Matches the locked state that ResetBox sets when the prizes are dealt.
            opened.gameObject.SetActive(false);
            box.listBox.Add(chest);
        }

        // The caption has to agree with the number of keys ButtonGetMore_OnClick adds, which is 3.
        box.buttonMoreKey = ScreenKit.Button("Button More Key", content.transform, new Vector2(-220f, -600f), new Vector2(400f, 150f), ScreenKit.Gold, ScreenKit.GoldDark, "+3 KEYS");
        ScreenKit.AdMark(box.buttonMoreKey);
        box.buttonAccept = ScreenKit.Button("Button Accept", content.transform, new Vector2(220f, -600f), new Vector2(400f, 150f), ScreenKit.Go, ScreenKit.GoDark, "CLAIM");
        var overlay = ScreenKit.Image(ScreenKit.Fill("Overlay Block Touch", root.transform), null, Color.clear, true);
        // Left active here; LuckyBoxUIManager.Refresh switches it off at Start and on opening, and
        // hides the two buttons until the keys run out.
        box.overlayBlockTouch = overlay.gameObject;
        return root;
    }

    static GameObject BuildCoinGift()
    {
        // The panel reaches down past the toasts' place under its button, and is wider than a toast, so
        // "ads not available" shows inside it.
        var (root, view, content) = Root("Coin Gift", new Vector2(940f, 1040f), "FREE COINS");
        // Moves the title and all other children along with the panel, which then runs from 460
        // above the middle of the screen to 580 below it.
        content.anchoredPosition = new Vector2(0f, -60f);
        var gift = root.AddComponent<CoinGiftUIManager>();
        gift.viewAnim = view;
        // Created before the gift so that it shines from behind it.
        ScreenKit.Image("Glow", content.transform, ScreenKit.Center, new Vector2(0f, 200f), new Vector2(380f), SpriteLibrary.circle, new Color(1f, 0.85f, 0.3f, 0.18f));
        ScreenKit.Image("Gift", content.transform, ScreenKit.Center, new Vector2(0f, 210f), new Vector2(300f), SpriteLibrary.Find("gift")!, Color.white);
        ScreenKit.Image("Coin", content.transform, ScreenKit.Center, new Vector2(-120f, -40f), new Vector2(100f), SpriteLibrary.coin, Color.white);
        gift.textCoin = ScreenKit.Label("Coins", content.transform, "", ScreenKit.Center, new Vector2(50f, -38f), new Vector2(320f, 110f), 92f, ScreenKit.Gold);
        gift.buttonWatchAds = ScreenKit.Button("Button Watch Ads", content.transform, new Vector2(0f, -240f), new Vector2(480f, 160f), ScreenKit.Go, ScreenKit.GoDark, "CLAIM");
        ScreenKit.AdMark(gift.buttonWatchAds);
        gift.buttonClose = ScreenKit.CloseButton(content.transform, new Vector2(15f, 15f));
        return root;
    }

    static GameObject BuildRatePopup()
    {
        var (root, view, content) = Root("Rate Popup", new Vector2(900f, 820f), "RATE US");
        var rate = root.AddComponent<PopupRateManager>();
        rate.viewAnim = view;
        rate.textDes = ScreenKit.Label("Description", content.transform, PopupRateManager.RateText, ScreenKit.Center, new Vector2(0f, 200f), new Vector2(780f, 100f), 60f, Color.white);
        ScreenKit.Label("Subline", content.transform, "Enjoying the game? Tell us!", ScreenKit.Center, new Vector2(0f, 110f), new Vector2(780f, 70f), 42f, ScreenKit.Cream);
        rate.filledStarSprite = SpriteLibrary.Find("star");
        // A drawn star shape, given to all five stars at first as their unrated look.
        rate.emptyStarSprite = new Sprite("star empty", SpriteShape.Star);
        for (var i = 0; i < 5; i++)
        {
            // Stars 140 wide at steps of 160, from x -320 to 320, leave gaps of 20.
            var star = ScreenKit.Image("Star " + (i + 1), content.transform, ScreenKit.Center, new Vector2(-320f + 160f * i, -30f), new Vector2(140f), rate.emptyStarSprite, PopupRateManager.EmptyStarTint, true);
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = star;
            // Added from left to right, so index 0 is the first star.
            rate.listButtonStar.Add(button);
        }

        rate.buttonRate = ScreenKit.Button("Button Rate", content.transform, new Vector2(0f, -250f), new Vector2(420f, 150f), ScreenKit.Go, ScreenKit.GoDark, "RATE");
        rate.buttonClose = ScreenKit.CloseButton(content.transform, new Vector2(15f, 15f));
        // Fills the panel and not the whole screen, and comes after the stars and buttons so that
        // it covers them while it is active.
        var overlay = ScreenKit.Image(ScreenKit.Fill("Overlay Loading", content.transform), SpriteLibrary.panel, new Color(0.02f, 0.03f, 0.08f, 0.82f), true);
        ScreenKit.Label("Loading", overlay.transform, "Loading...", ScreenKit.Center, Vector2.Zero, new Vector2(600f, 100f), 64f, Color.white);
        overlay.gameObject.SetActive(false);
        rate.overlayLoading = overlay.gameObject;
        return root;
    }
}
