/*
 * Builds, entirely in code, the object trees that GameUITemplates.Build hangs under the game UI
 * root, each on its own canvas with the drawing order the caller passes in. The three panel popups
 * start from Popup, which returns a view and a content transform; the builder then adds the
 * screen's behaviour to the view's object, fills the content and stores the created widgets in the
 * behaviour's fields. The canvas is already inactive by then, so a behaviour first wakes when its
 * popup is opened, with its fields filled. The coin overlay follows the same order without a
 * panel, and shares the coin counter and coin pictures with the level end screen.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Visuals;
using Tavric.SoundSystem;
using Tavric.ViewAnimSystem;
using static UI.ScreenKit;

namespace UI;

/// <summary>The popups of the game UI root: level failed, level end, new character and the coin-fly overlay.</summary>
internal static class LevelPopupTemplates
{
    const int CoinPictures = 10;
    /// <summary>
    /// Edges of the multiplier segments in units from the bar's centre, in ascending order. Segment
    /// i runs from entry i to entry i + 1, so there must be exactly one more edge than there are
    /// multipliers: six edges make five segments, each 180 wide.
    /// </summary>
    static readonly float[] Milestones = [-450f, -270f, -90f, 90f, 270f, 450f];
    static readonly float[] Multipliers = [2f, 3f, 5f, 3f, 2f];

    public static ViewAnim LevelFailed(Transform root, int order)
    {
        var (view, content) = Popup("Level Failed UI", root, order, new Vector2(900f, 1000f));
        // LevelFailedUI hooks its retry button and the view's open event in Awake, so it must join
        // a canvas that is already inactive. On an active one Awake would run here, before
        // buttonRetry is set, and the button would get no listener.
        var screen = view.gameObject.AddComponent<LevelFailedUI>();
        screen.viewAnim = view;
        Header(content, "LEVEL FAILED", Lose, LoseDark, 480f);
        Image("Tip Icon", content, Center, new Vector2(0f, 230f), new Vector2(150f, 150f), SpriteLibrary.Find("star")!, Gold).preserveAspect = true;
        Label("Tip Title", content, "TIP", Center, new Vector2(0f, 110f), new Vector2(600f, 80f), 56f, Accent);
        // Starts empty because LevelFailedUI writes a random tip each time the view opens; when
        // the table gives none, the text is left as it was.
        screen.textInfo = Paragraph(Rect("Tip", content, new Vector2(760f, 260f), new Vector2(0f, -60f)), string.Empty, 50f, Ink);
        screen.buttonRetry = GameUITemplates.WithClick(Button("Retry Button", content, Center, new Vector2(0f, -340f), new Vector2(500f, 170f), Go, GoDark, "RETRY", 80f));
        return view;
    }

    public static ViewAnim NewCharacter(Transform root, int order)
    {
        var (view, content) = Popup("New Character Popup", root, order, new Vector2(880f, 1080f));
        var popup = view.gameObject.AddComponent<NewCharacterPopup>();
        Header(content, "NEW FIGHTER!", Accent, AccentDark, 520f);
        var glow = Image("Glow", content, Center, new Vector2(0f, 210f), new Vector2(420f, 420f), SpriteLibrary.circle, new Color(1f, 0.85f, 0.35f, 0.35f));
        // A child of the glow, so its zero position is the glow's centre and the two move
        // together.
        popup.imagePreview = Image("Preview", glow.transform, Center, Vector2.Zero, new Vector2(300f, 300f), SpriteLibrary.circle, Color.white);
        popup.imagePreview.preserveAspect = true;
        popup.imagePreview.gameObject.AddComponent<Shadow>();
        popup.textName = Label("Name", content, "Melee Lv.1", Center, new Vector2(0f, -40f), new Vector2(700f, 90f), 64f, Ink);
        popup.textDamage = Stat(content, "Damage", SpriteLibrary.Find("star")!, Accent, new Vector2(-200f, -170f));
        popup.textHealth = Stat(content, "Health", SpriteLibrary.Find("heart")!, Lose, new Vector2(200f, -170f));
        popup.buttonClose = GameUITemplates.WithClick(Button("Close Button", content, Center, new Vector2(0f, -380f), new Vector2(480f, 160f), Go, GoDark, "GREAT!", 76f));

        popup.listSpriteMelee = CharacterIcons.AllLevels(CharacterSystem.CharacterType.Melee);
        popup.listSpriteRange = CharacterIcons.AllLevels(CharacterSystem.CharacterType.Range);

        return view;
    }

    public static ViewAnim LevelWin(Transform root, int order)
    {
        var (view, content) = Popup("Level Win UI", root, order, new Vector2(960f, 1060f));
        var screen = view.gameObject.AddComponent<LevelWinUI>();
        screen.viewAnim = view;
        screen.timeShowNoThanksButton = 2f;
        screen.arrowSpeed = 900f;
        screen.soundCollectCoinAds = new SoundData("UI", "CoinCollect");
        screen.soundCollectCoinNoAds = new SoundData("UI", "Coin");

        // Both titles stand at the same spot and would cover each other if shown together, so the
        // screen receives each as a separate object it can switch.
        screen.winTitle = Header(content, "VICTORY!", Go, GoDark, 520f).gameObject;
        screen.loseTitle = Header(content, "DEFEAT", Lose, LoseDark, 520f).gameObject;
        screen.lightVfx = Sparkles(content, 520f);
        screen.textTitle = Label("Reward Title", content, "REWARD", Center, new Vector2(0f, 370f), new Vector2(600f, 80f), 56f, Ink);
        var reward = Image("Reward", content, Center, new Vector2(0f, 245f), new Vector2(560f, 150f), SpriteLibrary.pill, PanelColor);
        Image("Coin Icon", reward.transform, Left, new Vector2(30f, 0f), new Vector2(110f, 110f), SpriteLibrary.coin, Color.white).preserveAspect = true;
        screen.textCoinEarned = Label("Amount", reward.transform, "0", Center, new Vector2(50f, 2f), new Vector2(380f, 120f), 90f, Gold, GoldDark);

        MultiplierBar(content, screen);

        // The built-in caption stays empty because the face carries its own label, coin and
        // amount, added below as children.
        screen.buttonClaim = GameUITemplates.WithClick(Button("Claim Button", content, Center, new Vector2(0f, -215f), new Vector2(600f, 190f), Go, GoDark, string.Empty, 60f));
        var claim = screen.buttonClaim.transform;
        AdMark(screen.buttonClaim);
        Label("Claim Label", claim, "CLAIM", Center, new Vector2(40f, 40f), new Vector2(420f, 80f), 64f, Color.white, GoDark);
        Image("Claim Coin", claim, Center, new Vector2(-60f, -38f), new Vector2(64f, 64f), SpriteLibrary.coin, Color.white).preserveAspect = true;
        screen.textCoinAds = Label("Claim Amount", claim, "0", Center, new Vector2(90f, -38f), new Vector2(220f, 70f), 58f, Color.white, GoDark);
        // Left alignment keeps the first digit beside the coin however long the amount is: the
        // label's left edge is at 90 - 110 = -20, and the coin's right edge at -60 + 32 = -28.
        screen.textCoinAds.alignment = TextAnchor.MiddleLeft;

        var noThanks = Rect("No Thanks Button", content, Center, new Vector2(0f, -390f), new Vector2(420f, 100f));
        // The button shows only its text, yet needs a graphic to receive taps, so it gets a fully
        // transparent image. The clear state colours keep that image unseen when the button
        // changes state.
        var face = noThanks.gameObject.AddComponent<Image>();
        face.color = Color.clear;
        var button = noThanks.gameObject.AddComponent<Button>();
        button.colors = new ColorBlock(Color.clear, Color.clear, Color.clear);
        Label("Label", noThanks.transform, "No, thanks", Center, Vector2.Zero, new Vector2(400f, 90f), 54f, new Color(0.45f, 0.45f, 0.55f));
        screen.buttonNoThanks = GameUITemplates.WithClick(button);

        // Parented to the full-screen canvas, not to the content, so it is placed from the
        // screen's top right corner like the level screen's counter and does not grow with the
        // panel.
        var (bar, counter) = CoinBar(view.transform);
        screen.coinBar = bar;
        screen.textCoin = counter;
        // Centred on the reward pill's own position, so the coins appear around the amount; move
        // both together. Being added last, they draw over the rest of the content.
        screen.listCoinBonusImage.AddRange(Coins(content, new Vector2(0f, 245f)));
        return view;
    }

    public static GameObject CoinFlyOverlay(Transform root, int order)
    {
        var canvas = ScreenCanvas("Coin Fly UI", root, order);
        canvas.AddComponent<ViewAnimInstant>();
        // Switched off before CoinFlyUI is added, so that component wakes only once the overlay is
        // shown, after its bar, counter and coins have been assigned.
        canvas.SetActive(false);
        var fly = canvas.AddComponent<CoinFlyUI>();
        var (bar, counter) = CoinBar(canvas.transform);
        fly.coinBar = bar;
        fly.textCoinBar = counter;
        fly.soundCollectCoin = new SoundData("UI", "CoinCollect");
        fly.listCoinFly.AddRange(Coins(canvas.transform, Vector2.Zero));
        return canvas;
    }

    /// <summary>A popup view: a dimmed backdrop that takes every touch and a light panel that fades and grows in.</summary>
    static (ViewAnim view, Transform content) Popup(string name, Transform root, int order, Vector2 size)
    {
        var canvas = ScreenCanvas(name, root, order);
        canvas.AddComponent<CanvasGroup>();
        var view = canvas.AddComponent<ViewAnimTween>();
        var provider = canvas.AddComponent<FadeAndScaleProvider>();
        provider.minScale = 0.85f;
        view.provider = provider;
        view.OpenDuration = 0.3f;
        view.CloseDuration = 0.25f;
        // The zero size does not matter, since Stretch makes the image fill the canvas. It comes
        // before the content so that it draws beneath it.
        Image("Backdrop", canvas.transform, Center, Vector2.Zero, Vector2.Zero, null, Backdrop, true).rectTransform.Stretch();
        var content = Rect("Content", canvas.transform, Center, Vector2.Zero, size);
        // Same size as the panel but 18 units lower and drawn before it, so only a strip along the
        // bottom edge shows as a shadow.
        var shade = Image("Shadow", content.transform, Center, new Vector2(0f, -18f), size, SpriteLibrary.panel, new Color(0.02f, 0.04f, 0.15f, 0.45f));
        shade.raycastTarget = false;
        Image("Panel", content.transform, Center, Vector2.Zero, size, SpriteLibrary.panel, PanelLight, true);
        // Deactivated before returning, so whatever the caller adds to the view waits for the
        // first opening to wake.
        canvas.SetActive(false);
        return (view, content.transform);
    }

    /// <summary>
    /// Builds one stat box and returns only the value text, the part that changes later. The
    /// caption also names the box object, and is upper-cased independently of the device's
    /// language.
    /// </summary>
    static Text Stat(Transform content, string caption, Sprite icon, Color tint, Vector2 position)
    {
        var box = Image(caption, content, Center, position, new Vector2(340f, 150f), SpriteLibrary.panel, new Color(0.2f, 0.2f, 0.32f, 0.1f));
        Image("Icon", box.transform, Left, new Vector2(20f, 0f), new Vector2(84f, 84f), icon, tint).preserveAspect = true;
        Label("Caption", box.transform, caption.ToUpper(CultureInfo.InvariantCulture), Center, new Vector2(50f, 36f), new Vector2(220f, 50f), 36f, new Color(0.4f, 0.4f, 0.5f));
        return Label("Value", box.transform, "0", Center, new Vector2(50f, -22f), new Vector2(220f, 80f), 64f, Ink);
    }

    /// <summary>Five segments with their multipliers, a glowing rim behind each for the one under the needle, and the needle that sweeps over them.</summary>
    static void MultiplierBar(Transform content, LevelWinUI screen)
    {
        // The width comes from the outer edges, 450 - (-450) = 900, so the segments fill the bar
        // exactly.
        var bar = Rect("Multiplier Bar", content, Center, new Vector2(0f, 40f), new Vector2(Milestones[^1] - Milestones[0], 130f));
        for (var i = 0; i < Multipliers.Length; i++)
        {
            var width = Milestones[i + 1] - Milestones[i];
            var centre = new Vector2((Milestones[i] + Milestones[i + 1]) / 2f, 0f);
            // Larger than the segment drawn over it, so only a rim shows: for a width of 180 it is
            // 192 by 140 behind 172 by 110, leaving 10 units at the sides and 15 above and below.
            var highlight = Image("Highlight " + i, bar.transform, Center, centre, new Vector2(width + 12f, 140f), SpriteLibrary.panel, Ink);
            highlight.gameObject.SetActive(false);
            // Tested from the highest down, since 5 also passes the test for 3: x5 is gold, x3
            // takes the accent colour and x2 is blue.
            var tint = Multipliers[i] >= 5f ? Gold : Multipliers[i] >= 3f ? Accent : Blue;
            Image("Segment " + i, bar.transform, Center, centre, new Vector2(width - 8f, 110f), SpriteLibrary.panel, tint);
            // Highlights and multipliers are added in the same pass, so one index finds both, and
            // the same index in listMilestones gives the segment's left edge.
            screen.listBonusHighlight.Add(highlight);
            screen.listBonus.Add(Multipliers[i]);
        }

        screen.listMilestones.AddRange(Milestones);
        var needle = Image("Arrow", bar.transform, Center, Vector2.Zero, new Vector2(26f, 180f), SpriteLibrary.pill, Color.white);
        needle.gameObject.AddComponent<Outline>().effectColor = Ink;
        needle.gameObject.AddComponent<Shadow>();
        // The needle is centred on the bar, so its local x can be compared directly with the
        // milestones: x = 0 lies between -90 and 90, the x5 segment.
        screen.arrow = needle.transform;

        // The multipliers draw over the needle, so the one it points at stays readable.
        for (var i = 0; i < Multipliers.Length; i++)
        {
            var width = Milestones[i + 1] - Milestones[i];
            var centre = new Vector2((Milestones[i] + Milestones[i + 1]) / 2f, 2f);
            Label("Multiplier " + i, bar.transform, "x" + Multipliers[i].ToString(CultureInfo.InvariantCulture), Center, centre, new Vector2(width - 20f, 90f), 60f, Color.white, new Color(0f, 0f, 0f, 0.7f));
        }
    }

    /// <summary>Gold stars on both sides of the win title.</summary>
    static GameObject Sparkles(Transform content, float y)
    {
        // One holder for the four stars, so switching the returned object shows or hides them
        // together.
        var holder = Rect("Light", content, Center, new Vector2(0f, y), new Vector2(900f, 200f));
        var star = SpriteLibrary.Find("star")!;
        Image("Star Left", holder.transform, Center, new Vector2(-390f, 10f), new Vector2(110f, 110f), star, Gold);
        Image("Star Right", holder.transform, Center, new Vector2(390f, 10f), new Vector2(110f, 110f), star, Gold);
        Image("Star Left Small", holder.transform, Center, new Vector2(-400f, -70f), new Vector2(56f, 56f), star, Color.white);
        Image("Star Right Small", holder.transform, Center, new Vector2(400f, -70f), new Vector2(56f, 56f), star, Color.white);
        return holder.gameObject;
    }

    /// <summary>A copy of the coin counter at its place in the top bar, over the screen's own canvas.</summary>
    static (RectTransform bar, Text counter) CoinBar(Transform canvas)
    {
        // Uses the position constant that also places the level screen's counter, so the copy
        // stays aligned with it if the top bar is moved.
        var pill = Rect("Coin Bar", canvas, TopRight, GameUITemplates.CoinBarPosition, CoinPillSize);
        return (pill, CoinPill(pill));
    }

    /// <summary>The coin pictures of a fly, in a loose ring around <paramref name="centre"/>, hidden until they pop.</summary>
    static List<RectTransform> Coins(Transform parent, Vector2 centre)
    {
        var coins = new List<RectTransform>();
        for (var i = 0; i < CoinPictures; i++)
        {
            // Ten coins stand 36 degrees apart, on alternating radii of 150 and 230, with the
            // height flattened to 60 percent. Coin 0 lands at (150, 0) from the centre and coin 1
            // at about (186, 81).
            var angle = MathF.PI * 2f * i / CoinPictures;
            var radius = i % 2 == 0 ? 150f : 230f;
            var offset = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.6f);
            var coin = Image("Coin " + i, parent, Center, centre + offset, new Vector2(96f, 96f), SpriteLibrary.coin, Color.white);
            coin.gameObject.SetActive(false);
            coins.Add(coin.rectTransform);
        }

        return coins;
    }
}
