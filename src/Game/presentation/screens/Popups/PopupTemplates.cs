using System.Numerics;
using DataSystem.LuckSpin;
using Engine;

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

    const float WheelRadius = 370f;
    const float SlotRadius = 245f;
    const int StudCount = 16;
    const int FlyingCoins = 8;

    static readonly Color[] SlotColours = [Color.FromHex("#FF7A45"), Color.FromHex("#3D8BFF"), Color.FromHex("#FFB020"), Color.FromHex("#8E5CF7")];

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
        var (root, view, content) = PopupLayout.Root("Lucky Spin", new Vector2(960f, 1480f), "LUCKY SPIN");
        var (coinBar, coinText) = PopupLayout.CoinBar(content, new Vector2(0f, 600f));
        var close = PopupLayout.CloseButton(content);

        var wheelCentre = new Vector2(0f, 30f);
        PopupLayout.Image("Wheel Shadow", content, wheelCentre + new Vector2(0f, -14f), new Vector2(WheelRadius * 2f), SpriteLibrary.circle, new Color(0f, 0f, 0f, 0.45f));
        var wheel = PopupLayout.Image("Wheel", content, wheelCentre, new Vector2(WheelRadius * 2f), SpriteLibrary.circle, PopupLayout.Gold).rectTransform;
        PopupLayout.Image("Face", wheel, Vector2.Zero, new Vector2(WheelRadius * 2f - 56f), SpriteLibrary.circle, Color.FromHex("#23284A"));
        var layout = wheel.gameObject.AddComponent<SpinWheelLayout>();
        layout.wheel = PopupLayout.Rect("Spin Wheel", content.transform, Vector2.Zero, wheelCentre).transform;
        for (var i = 0; i < StudCount; i++)
        {
            var stud = PopupLayout.Image("Stud " + i, wheel, Vector2.Zero, new Vector2(24f), SpriteLibrary.circle, i % 2 == 0 ? Color.white : PopupLayout.GoldDark);
            layout.Add(stud.rectTransform, 360f / StudCount * (i + 0.5f), WheelRadius - 14f);
        }

        var spin = root.AddComponent<LuckySpinUI>();
        spin.viewAnim = view;
        spin.spinWheel = layout.wheel.GetComponent<RectTransform>();
        spin.coinSprite = SpriteLibrary.coin;
        spin.characterSprite = SpriteLibrary.Find("star");
        var slots = Math.Max(LuckySpinTable.NumberOfItems, 1);
        for (var i = 0; i < slots; i++)
        {
            var badge = PopupLayout.Image("Slot " + i, wheel, Vector2.Zero, new Vector2(150f), SpriteLibrary.circle, SlotColours[i % SlotColours.Length]);
            badge.raycastTarget = false;
            layout.Add(badge.rectTransform, 360f / slots * i, SlotRadius);
            var slot = badge.gameObject.AddComponent<SpinSlotUI>();
            slot.imageItem = PopupLayout.Image("Item", badge.rectTransform, new Vector2(0f, 20f), new Vector2(68f), SpriteLibrary.coin, Color.white);
            slot.textAmount = PopupLayout.Label("Amount", badge.rectTransform, "", new Vector2(0f, -38f), new Vector2(130f, 50f), 42f, Color.white);
            slot.textAmount.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.6f);
            spin.listSlot.Add(slot);
        }

        var hubDisc = PopupLayout.Image("Hub", wheel, Vector2.Zero, new Vector2(150f), SpriteLibrary.circle, PopupLayout.Gold);
        PopupLayout.Image("Hub Face", hubDisc.rectTransform, Vector2.Zero, new Vector2(110f), SpriteLibrary.circle, Color.FromHex("#FF7A45"));
        var pointer = PopupLayout.Image("Pointer", content, wheelCentre + new Vector2(0f, WheelRadius + 10f), new Vector2(36f, 110f), SpriteLibrary.pill, Color.FromHex("#E8413C"));
        PopupLayout.Image("Pointer Cap", pointer.rectTransform, new Vector2(0f, 50f), new Vector2(84f), SpriteLibrary.circle, Color.FromHex("#E8413C"));

        var free = PopupLayout.Button("Button Free Spin", content, "", new Vector2(-220f, -480f), new Vector2(400f, 160f), PopupLayout.Green, PopupLayout.GreenDark);
        var freeLabel = free.GetComponentInChildren<Text>()!;
        freeLabel.text = "FREE SPIN";
        var unavailable = PopupLayout.Label("Next Free", free.rectTransform, "", new Vector2(0f, 4f), new Vector2(360f, 120f), 52f, Color.white);
        var countdown = unavailable.gameObject.AddComponent<TimeLeftDisplay>();
        countdown.textTime = unavailable;
        unavailable.gameObject.AddComponent<Outline>().effectColor = PopupLayout.GreenDark;
        var ads = PopupLayout.Button("Button Spin Ads", content, "AD SPIN", new Vector2(220f, -480f), new Vector2(400f, 160f), PopupLayout.Gold, PopupLayout.GoldDark);
        PopupLayout.Image("Ad Mark", ads.rectTransform, new Vector2(-150f, 44f), new Vector2(64f), SpriteLibrary.Find("play")!, Color.white).raycastTarget = false;
        PopupLayout.Label("Hint", content, "Spin free every 10 minutes", new Vector2(0f, -620f), new Vector2(800f, 70f), 40f, PopupLayout.Cream);

        var overlay = PopupLayout.Rect("Overlay Block Touch", root.transform, Vector2.Zero);
        overlay.Stretch();
        overlay.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        overlay.gameObject.SetActive(false);

        for (var i = 0; i < FlyingCoins; i++)
        {
            var angle = MathF.PI * 2f / FlyingCoins * i;
            var coin = PopupLayout.Image("Fly Coin " + i, content, wheelCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 90f, new Vector2(90f), SpriteLibrary.coin, Color.white);
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            spin.listCoins.Add(coin.rectTransform);
        }

        spin.itemMelee = FlyItem(content, wheelCentre, "Fly Melee", Color.FromHex("#FF7A45"));
        spin.itemRanger = FlyItem(content, wheelCentre, "Fly Range", Color.FromHex("#3D8BFF"));
        spin.overlayBlockTouch = overlay.gameObject;
        spin.buttonClose = close;
        spin.buttonSpinAds = ads;
        spin.buttonFreeSpin = free;
        spin.freeSpinAvailable = freeLabel.gameObject;
        spin.freeSpinUnavailable = unavailable.gameObject;
        spin.timeTilNextSpin = countdown;
        spin.coinBar = coinBar;
        spin.textCoin = coinText;
        return root;
    }

    static RectTransform FlyItem(RectTransform content, Vector2 position, string name, Color colour)
    {
        var item = PopupLayout.Image(name, content, position, new Vector2(150f), SpriteLibrary.circle, colour);
        item.raycastTarget = false;
        PopupLayout.Image("Icon", item.rectTransform, new Vector2(0f, 16f), new Vector2(80f), SpriteLibrary.Find("star")!, Color.white);
        PopupLayout.Label("Count", item.rectTransform, "", new Vector2(0f, -46f), new Vector2(140f, 50f), 40f, Color.white);
        item.gameObject.SetActive(false);
        return item.rectTransform;
    }

    static GameObject BuildLuckyBox()
    {
        var (root, view, content) = PopupLayout.Root("Lucky Box", new Vector2(980f, 1500f), "LUCKY BOX");
        var box = root.AddComponent<LuckyBoxUIManager>();
        box.viewAnim = view;
        var (_, coinText) = PopupLayout.CoinBar(content, new Vector2(0f, 580f));
        box.textCoinBar = coinText;
        PopupLayout.Label("Max Caption", content, "Best prize", new Vector2(-120f, 470f), new Vector2(300f, 60f), 42f, PopupLayout.Cream);
        PopupLayout.Image("Max Coin", content, new Vector2(60f, 470f), new Vector2(64f), SpriteLibrary.coin, Color.white);
        box.textMaxPrize = PopupLayout.Label("Max Prize", content, "", new Vector2(190f, 470f), new Vector2(200f, 64f), 52f, PopupLayout.Gold);
        for (var i = 0; i < 3; i++)
            box.keyCollectedIndicator.Add(PopupLayout.Image("Key " + i, content, new Vector2(-120f + 120f * i, 370f), new Vector2(96f), SpriteLibrary.key, Color.white));

        for (var i = 0; i < 9; i++)
        {
            var position = new Vector2(-290f + 290f * (i % 3), 160f - 280f * (i / 3));
            var face = PopupLayout.Image("Box " + i, content, position, new Vector2(260f, 250f), SpriteLibrary.panel, Color.FromHex("#2F3660"));
            var chest = face.gameObject.AddComponent<LuckyBoxUI>();
            chest.buttonBox = face.gameObject.AddComponent<Button>();
            chest.buttonBox.targetGraphic = face;
            var closed = PopupLayout.Rect("Unopened", face.transform, new Vector2(260f, 250f));
            PopupLayout.Image("Chest", closed, new Vector2(0f, 8f), new Vector2(170f), SpriteLibrary.Find("gift")!, Color.white).raycastTarget = false;
            var opened = PopupLayout.Rect("Opened", face.transform, new Vector2(260f, 250f));
            PopupLayout.Image("Glow", opened, Vector2.Zero, new Vector2(230f), SpriteLibrary.circle, new Color(1f, 0.85f, 0.3f, 0.25f)).raycastTarget = false;
            PopupLayout.Image("Coin", opened, new Vector2(0f, 30f), new Vector2(110f), SpriteLibrary.coin, Color.white).raycastTarget = false;
            chest.textCoin = PopupLayout.Label("Coins", opened, "", new Vector2(0f, -70f), new Vector2(230f, 70f), 54f, PopupLayout.Gold);
            chest.boxUnopenedGroup = closed.gameObject;
            chest.boxOpenedGroup = opened.gameObject;
            opened.gameObject.SetActive(false);
            box.listBox.Add(chest);
        }

        box.buttonMoreKey = PopupLayout.Button("Button More Key", content, "+3 KEYS", new Vector2(-220f, -600f), new Vector2(400f, 150f), PopupLayout.Gold, PopupLayout.GoldDark);
        PopupLayout.Image("Ad Mark", box.buttonMoreKey.rectTransform, new Vector2(-150f, 42f), new Vector2(60f), SpriteLibrary.Find("play")!, Color.white).raycastTarget = false;
        box.buttonAccept = PopupLayout.Button("Button Accept", content, "CLAIM", new Vector2(220f, -600f), new Vector2(400f, 150f), PopupLayout.Green, PopupLayout.GreenDark);
        var overlay = PopupLayout.Rect("Overlay Block Touch", root.transform, Vector2.Zero);
        overlay.Stretch();
        overlay.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        box.overlayBlockTouch = overlay.gameObject;
        return root;
    }

    static GameObject BuildCoinGift()
    {
        var (root, view, content) = PopupLayout.Root("Coin Gift", new Vector2(860f, 920f), "FREE COINS");
        var gift = root.AddComponent<CoinGiftUIManager>();
        gift.viewAnim = view;
        PopupLayout.Image("Glow", content, new Vector2(0f, 140f), new Vector2(380f), SpriteLibrary.circle, new Color(1f, 0.85f, 0.3f, 0.18f)).raycastTarget = false;
        PopupLayout.Image("Gift", content, new Vector2(0f, 150f), new Vector2(300f), SpriteLibrary.Find("gift")!, Color.white).raycastTarget = false;
        PopupLayout.Image("Coin", content, new Vector2(-120f, -100f), new Vector2(100f), SpriteLibrary.coin, Color.white).raycastTarget = false;
        gift.textCoin = PopupLayout.Label("Coins", content, "", new Vector2(50f, -98f), new Vector2(320f, 110f), 92f, PopupLayout.Gold);
        gift.buttonWatchAds = PopupLayout.Button("Button Watch Ads", content, "CLAIM", new Vector2(0f, -300f), new Vector2(480f, 160f), PopupLayout.Green, PopupLayout.GreenDark);
        PopupLayout.Image("Ad Mark", gift.buttonWatchAds.rectTransform, new Vector2(-180f, 44f), new Vector2(64f), SpriteLibrary.Find("play")!, Color.white).raycastTarget = false;
        gift.buttonClose = PopupLayout.CloseButton(content);
        return root;
    }

    static GameObject BuildRatePopup()
    {
        var (root, view, content) = PopupLayout.Root("Rate Popup", new Vector2(900f, 820f), "RATE US");
        var rate = root.AddComponent<PopupRateManager>();
        rate.viewAnim = view;
        rate.textDes = PopupLayout.Label("Description", content, PopupRateManager.RateText, new Vector2(0f, 200f), new Vector2(780f, 100f), 60f, Color.white);
        PopupLayout.Label("Subline", content, "Enjoying the game? Tell us!", new Vector2(0f, 110f), new Vector2(780f, 70f), 42f, PopupLayout.Cream);
        rate.filledStarSprite = SpriteLibrary.Find("star");
        rate.emptyStarSprite = new Sprite("star empty", SpriteShape.Star);
        for (var i = 0; i < 5; i++)
        {
            var star = PopupLayout.Image("Star " + (i + 1), content, new Vector2(-320f + 160f * i, -30f), new Vector2(140f), rate.emptyStarSprite, PopupRateManager.EmptyStarTint);
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = star;
            rate.listButtonStar.Add(button);
        }

        rate.buttonRate = PopupLayout.Button("Button Rate", content, "RATE", new Vector2(0f, -250f), new Vector2(420f, 150f), PopupLayout.Green, PopupLayout.GreenDark);
        rate.buttonClose = PopupLayout.CloseButton(content);
        var overlay = PopupLayout.Rect("Overlay Loading", content.transform, new Vector2(900f, 820f));
        overlay.gameObject.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.08f, 0.82f);
        PopupLayout.Label("Loading", overlay, "Loading...", Vector2.Zero, new Vector2(600f, 100f), 64f, Color.white);
        overlay.gameObject.SetActive(false);
        rate.overlayLoading = overlay.gameObject;
        return root;
    }
}
