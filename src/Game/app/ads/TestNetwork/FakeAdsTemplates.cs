/*
 * Builds the fake network's screens and pictures in code, so that FakeAdsService can load them
 * through Resources by path. Register ties each path constant to a builder, and CreateScreen later
 * clones what it loads. A builder makes a root, puts the screen's component on it and fills that
 * component's fields, if it has them, with the labels and buttons. Clicks are not wired here: the
 * component's own Awake adds the listeners.
 */
using System.Numerics;
using Engine;

namespace Tavric.AdsSystem.AdsServices.Fake;

/// <summary>The test network's screens (full-screen card, app-open card, banner strip) and its native-ad pictures.</summary>
public static class FakeAdsTemplates
{
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Width, then height. The full-screen card places its buttons 180 apart, at -110, -290 and
    /// -470, so a height of 150 leaves gaps of 30, and one of 180 would make them touch.
    /// </summary>
    static readonly Vector2 ButtonSize = new(640f, 150f);

    /// <summary>
    /// Runs before the first scene loads, so the paths are known by the time that scene's
    /// components ask for an ad.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // Passes the builder itself, not its result, so this line builds no screen.
        Resources.RegisterTemplate(FakeAdsService.FullScreenPath, BuildFullScreen);
        Resources.RegisterTemplate(FakeAdsService.AppOpenPath, BuildAppOpen);
        Resources.RegisterTemplate(FakeAdsService.BannerPath, BuildBanner);
        Resources.RegisterAsset(FakeAdsService.NativeMainIconPath, () => new Sprite("fake ads native main icon", SpriteShape.RoundedRect, 0.22f));
        Resources.RegisterAsset(FakeAdsService.NativeChoicesIconPath, () => new Sprite("fake ads native choices icon", SpriteShape.Circle));
        Resources.RegisterAsset(FakeAdsService.NativeImagePath, () => new Sprite("fake ads native image 1", SpriteShape.RoundedRect, 0.06f));
    }

    static GameObject BuildFullScreen()
    {
        var root = AdsScreenKit.Root("Fake Ads Full Screen UI", AdsScreenKit.FullScreenSortingOrder);
        // Sits on the root because Open and Close switch the component's own game object, and the
        // backdrop and badge must appear and vanish with the card.
        var ui = root.AddComponent<FakeAdsFullScreenUI>();
        AdsScreenKit.Blocker("Backdrop", root.transform, AdsScreenKit.Backdrop);
        AdsScreenKit.AdBadge(root.transform, new Vector2(0f, 1f), new Vector2(170f, -110f), new Vector2(250f, 76f));

        var card = Card(root.transform, new Vector2(900f, 1240f));
        AdsScreenKit.Image("Icon", card, new Vector2(0f, 390f), new Vector2(260f, 260f), SpriteLibrary.circle, AdsScreenKit.Gold);
        AdsScreenKit.Label("Icon Label", card, "AD", new Vector2(0f, 394f), new Vector2(220f, 160f), 120f, AdsScreenKit.Card);
        // An initial text only: Open replaces it with the title of the show, interstitial or
        // rewarded.
        ui.textTitleAds = AdsScreenKit.Label("Title", card, FakeAdsService.InterstitialTitle, new Vector2(0f, 160f), new Vector2(800f, 150f), 64f, Color.white);
        AdsScreenKit.Label("Hint", card, "Choose how this ad ends", new Vector2(0f, 60f), new Vector2(760f, 70f), 42f, AdsScreenKit.Muted);
        // The button fields must be assigned, because Awake passes over a null one and a press on
        // that button would then neither close the card nor end the show.
        ui.buttonFinish = AdsScreenKit.Button("Finish", card, "FINISH", new Vector2(0f, -110f), ButtonSize, AdsScreenKit.Go);
        ui.buttonSkip = AdsScreenKit.Button("Skip", card, "SKIP", new Vector2(0f, -290f), ButtonSize, AdsScreenKit.Warn);
        ui.buttonFail = AdsScreenKit.Button("Fail", card, "FAIL", new Vector2(0f, -470f), ButtonSize, AdsScreenKit.Lose);
        return root;
    }

    static GameObject BuildAppOpen()
    {
        var root = AdsScreenKit.Root("Fake Ads App Open UI", AdsScreenKit.FullScreenSortingOrder);
        var ui = root.AddComponent<FakeAdsAppOpenUI>();
        AdsScreenKit.Blocker("Backdrop", root.transform, AdsScreenKit.Backdrop);
        AdsScreenKit.AdBadge(root.transform, new Vector2(0f, 1f), new Vector2(170f, -110f), new Vector2(250f, 76f));

        var card = Card(root.transform, new Vector2(900f, 1000f));
        AdsScreenKit.Label("Welcome", card, "Welcome back to", new Vector2(0f, 330f), new Vector2(760f, 80f), 48f, AdsScreenKit.Muted);
        ui.textAppName = AdsScreenKit.Label("App Name", card, Application.productName, new Vector2(0f, 210f), new Vector2(800f, 150f), 96f, AdsScreenKit.Gold);
        AdsScreenKit.Label("Hint", card, "App open ad", new Vector2(0f, 90f), new Vector2(760f, 70f), 42f, AdsScreenKit.Muted);
        ui.buttonSuccess = AdsScreenKit.Button("Success", card, "SUCCESS", new Vector2(0f, -120f), ButtonSize, AdsScreenKit.Go);
        ui.buttonFailed = AdsScreenKit.Button("Failed", card, "FAILED", new Vector2(0f, -310f), ButtonSize, AdsScreenKit.Lose);
        return root;
    }

    static GameObject BuildBanner()
    {
        var root = AdsScreenKit.Root("Fake Ads Banner UI", AdsScreenKit.BannerSortingOrder);
        // No reference is kept, since the banner's component has no fields to fill.
        root.AddComponent<FakeAdsBannerUI>();
        // The height is 170 and the offset of 85 is half of it, which rests a strip with a centred
        // pivot on the bottom edge of the screen.
        var strip = AdsScreenKit.Rect("Strip", root.transform, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(0f, 170f));
        // Spreads the anchors from the bottom left corner to the bottom right one, so the strip
        // follows the screen's width and its own width of 0 adds nothing to that.
        strip.anchorMin = Vector2.Zero;
        strip.anchorMax = new Vector2(1f, 0f);
        strip.gameObject.AddComponent<ScreenEdgeCover>();
        var face = strip.gameObject.AddComponent<Image>();
        face.color = Color.FromHex("#F5F6FA");
        AdsScreenKit.AdBadge(strip.transform, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(220f, 70f));
        var line = AdsScreenKit.Label("Text", strip.transform, "Test banner ad", new Vector2(90f, 0f), new Vector2(700f, 100f), 54f, AdsScreenKit.Card);
        line.alignment = TextAnchor.MiddleLeft;
        return root;
    }

    /// <summary>
    /// Returns the transform rather than the image, so that callers can parent the content to the
    /// card.
    /// </summary>
    static Transform Card(Transform parent, Vector2 size)
    {
        var card = AdsScreenKit.Image("Card", parent, Vector2.Zero, size, SpriteLibrary.panel, AdsScreenKit.Card);
        card.gameObject.AddComponent<Shadow>();
        return card.transform;
    }
}
