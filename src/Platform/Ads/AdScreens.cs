/*
 * Builds and runs the simulated ad screens: a full-screen card, a banner strip and a debugger
 * panel. AdScreens assembles each one from engine objects, adds its component, fills in that
 * component's fields and returns it. From then on the card and the panel drive themselves through
 * Start and Update, while the banner only changes when SetShown or Refreshed is called. The card
 * and the panel end through Close, which destroys the object and then runs the closed callback.
 * The component fields are assigned after AddComponent, so code that depends on them belongs in
 * Start or later.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Platform.Ads;

/// <summary>A stand-in full-screen ad: a card with a countdown; its close button shows when the countdown ends.</summary>
public sealed class AdCardScreen : Component
{
    public Text? countdown;
    public Button? buttonClose;
    public float displaySeconds;
    /// <summary>
    /// Run by Close after the card is destroyed; Close swaps it for null as it takes it, so it runs
    /// at most once.
    /// </summary>
    internal Action? closed;

    /// <summary>
    /// The countdown is measured from this moment instead of adding up frame times, so uneven
    /// frames cannot make it drift.
    /// </summary>
    float shownAt;
    /// <summary>
    /// The second now on screen. It starts at -1, a value Update never computes, so the first
    /// Update always draws, even when displaySeconds is 0.
    /// </summary>
    int shownSecond = -1;

    /// <summary>True once the close button is offered.</summary>
    public bool CanClose => buttonClose && buttonClose!.gameObject.activeSelf;

    /// <summary>Takes the card down and reports the close once.</summary>
    public void Close()
    {
        // A second Close, such as a repeated tap, stops here once the component no longer counts
        // as alive.
        if (!this)
            return;
        Destroy(gameObject);
        Interlocked.Exchange(ref closed, null)?.Invoke();
    }

    protected override void Awake() => shownAt = Time.realtimeSinceStartup;

    /// <summary>
    /// The listener waits for Start because AdScreens.Card sets buttonClose only after adding this
    /// component.
    /// </summary>
    protected override void Start() => buttonClose?.onClick.AddListener(Close);

    protected override void Update()
    {
        // Rounding up keeps "1" on screen until the time has fully run out: with 5 seconds, 0.2
        // elapsed leaves 4.8 and shows 5, and 4.9 elapsed leaves 0.1 and shows 1. Overtime is
        // clamped to 0.
        var left = displaySeconds - (Time.realtimeSinceStartup - shownAt);
        var second = Math.Max(0, (int)MathF.Ceiling(left));
        // Text and button are touched only when the whole second changes, not on each frame.
        if (second == shownSecond)
            return;
        shownSecond = second;
        if (countdown)
            countdown!.text = second > 0 ? AdScreens.SecondsText(second) : "";
        // The countdown text has just become empty, so the button takes over the same corner.
        if (second == 0)
            buttonClose?.gameObject.SetActive(true);
    }
}

/// <summary>A stand-in banner: a light strip at its anchor, shown or hidden by the SDK.</summary>
public sealed class AdBannerScreen : Component
{
    public Text? label;

    /// <summary>How many ads this banner has shown (1 after its load, one more per refresh).</summary>
    public int Impressions { get; private set; }

    public bool IsShown => gameObject.activeSelf;

    internal void SetShown(bool shown) => gameObject.SetActive(shown);

    /// <summary>
    /// The count rises even without a label, and before the text is built, so the first call shows
    /// "#1". Until then the label has the network name without a number.
    /// </summary>
    internal void Refreshed(string network)
    {
        Impressions++;
        if (label)
            label!.text = network + " banner #" + Impressions.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The stand-in's debugger panel: every ad unit the game asked for and its state, redrawn when one changes.</summary>
public sealed class AdDebuggerScreen : Component
{
    public Text? list;
    public Button? buttonClose;
    internal AdBackend? backend;
    internal Action? closed;

    /// <summary>
    /// The backend version last drawn; Update compares it with the current one to decide on a
    /// redraw.
    /// </summary>
    int shownVersion = -1;

    public string ListText => list ? list!.text : "";

    public void Close()
    {
        if (!this)
            return;
        Destroy(gameObject);
        Interlocked.Exchange(ref closed, null)?.Invoke();
    }

    protected override void Start() => buttonClose?.onClick.AddListener(Close);

    protected override void Update()
    {
        if (backend != null && backend.Version != shownVersion)
            Refresh();
    }

    /// <summary>
    /// Rebuilds the whole list from the backend's units. If the list or backend is missing it
    /// returns without noting the version, so the change still counts as undrawn.
    /// </summary>
    internal void Refresh()
    {
        if (!list || backend == null)
            return;
        // Noted before the units are read, so a version that moves on during the loop still
        // triggers another redraw.
        shownVersion = backend.Version;
        var text = new StringBuilder();
        foreach (var unit in backend.Units)
            text.Append(unit.Format).Append("  ").Append(unit.AdUnitId).Append('\n').Append("    ").Append(unit.State).Append('\n');
        list!.text = text.Length == 0 ? "No ad unit asked for yet" : text.ToString();
    }
}

/// <summary>Builds the stand-in's screens on the 1080x1920 reference, above the game's own ad screens.</summary>
internal static class AdScreens
{
    const int SortingOrder = 2200;

    static readonly Color Backdrop = new(0.03f, 0.04f, 0.08f, 1f);
    static readonly Color CardFace = Color.FromHex("#1E2A44");
    static readonly Color Accent = Color.FromHex("#2FA3FF");
    static readonly Color Muted = Color.FromHex("#A9B1D6");
    static readonly Color Strip = Color.FromHex("#F5F6FA");
    static readonly Color Ink = Color.FromHex("#232A4A");
    /// <summary>
    /// Ready-made texts for 0 to 99, so the usual countdown creates no new string each second.
    /// </summary>
    static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Expects zero or more; from 100 up the number is formatted on the spot.
    /// </summary>
    public static string SecondsText(int seconds) => seconds < Seconds.Length ? Seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture);

    public static AdCardScreen Card(Transform parent, AdCardKind kind, string network, float displaySeconds)
    {
        // Any kind other than rewarded or app-open gets the interstitial wording.
        var (title, hint) = kind switch
        {
            AdCardKind.Rewarded => ("Rewarded ad", "Watch to the end for your reward"),
            AdCardKind.AppOpen => (Application.productName, "Welcome back! Close the ad to play"),
            _ => ("Interstitial ad", "You can close it when the timer ends"),
        };
        var root = Root("Ad Card", parent);
        var screen = root.gameObject.AddComponent<AdCardScreen>();
        screen.displaySeconds = displaySeconds;
        Fill(root, Backdrop, true);
        var card = Box("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1160f), CardFace, SpriteLibrary.panel);
        Box("Picture", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 210f), new Vector2(760f, 560f), Accent, SpriteLibrary.panel);
        Label("Picture Label", card, "AD", new Vector2(0f, 210f), new Vector2(600f, 300f), 200f, Color.white);
        Label("Title", card, title, new Vector2(0f, -170f), new Vector2(800f, 110f), 64f, Color.white);
        Label("Hint", card, hint, new Vector2(0f, -270f), new Vector2(800f, 70f), 42f, Color.white);
        Label("Network", card, "Simulated ad by " + network, new Vector2(0f, -420f), new Vector2(800f, 70f), 38f, Muted);
        // Sits at the same point as the close button, 110 units in from the top right corner. The
        // two take turns: the button starts inactive and appears when this text empties.
        screen.countdown = Label("Countdown", root, SecondsText((int)MathF.Ceiling(displaySeconds)), new Vector2(0f, 0f), new Vector2(140f, 140f), 64f, Color.white, new Vector2(1f, 1f), new Vector2(-110f, -110f));
        var close = Box("Button Close", root, new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(130f, 130f), Color.white with { a = 0.9f }, SpriteLibrary.circle);
        // Box turns raycasts off, so they must be turned on again here or the button would get no
        // taps.
        close.GetComponent<Image>()!.raycastTarget = true;
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = close.GetComponent<Image>();
        Label("Close Label", close, "X", Vector2.Zero, new Vector2(100f, 100f), 64f, Ink);
        screen.buttonClose = button;
        close.gameObject.SetActive(false);
        return screen;
    }

    public static AdBannerScreen Banner(Transform parent, AdScreenAnchor anchor, bool fullWidth, string network)
    {
        var root = Root("Ad Banner", parent);
        // Pairs the screen point the strip hangs on with the direction from there into the screen;
        // an unlisted anchor falls back to bottom centre.
        var (anchorPoint, direction) = anchor switch
        {
            AdScreenAnchor.TopCenter => (new Vector2(0.5f, 1f), new Vector2(0f, -1f)),
            AdScreenAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(1f, -1f)),
            AdScreenAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(-1f, -1f)),
            AdScreenAnchor.BottomLeft => (new Vector2(0f, 0f), new Vector2(1f, 1f)),
            AdScreenAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(-1f, 1f)),
            _ => (new Vector2(0.5f, 0f), new Vector2(0f, 1f)),
        };
        var size = new Vector2(fullWidth ? 1080f : 720f, 150f);
        // Moving by half the size along the direction puts the strip's edges flush with the
        // screen's. A 720x150 strip at top left moves by (360, -75); a 1080x150 one at top centre
        // moves by (0, -75).
        var strip = Box("Strip", root, anchorPoint, direction * size / 2f, size, Strip, SpriteLibrary.white);
        strip.gameObject.AddComponent<ScreenEdgeCover>();
        var screen = root.gameObject.AddComponent<AdBannerScreen>();
        screen.label = Label("Text", strip, network + " banner", Vector2.Zero, size - new Vector2(60f, 30f), 50f, Ink);
        // Starts hidden, so a banner stays off screen until SetShown(true).
        root.gameObject.SetActive(false);
        return screen;
    }

    public static AdDebuggerScreen Debugger(Transform parent, string title, AdBackend backend)
    {
        var root = Root("Ad Debugger", parent);
        Fill(root, Backdrop, true);
        var screen = root.gameObject.AddComponent<AdDebuggerScreen>();
        screen.backend = backend;
        var panel = Box("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 1600f), CardFace, SpriteLibrary.panel);
        Label("Title", panel, title, new Vector2(0f, 700f), new Vector2(900f, 100f), 58f, Color.white);
        var list = Label("Ad Units", panel, "", new Vector2(0f, -40f), new Vector2(900f, 1300f), 36f, Muted);
        list.alignment = TextAnchor.UpperLeft;
        // Many ad units shrink the text to fit the panel, between Label's maximum of 36 and the
        // minimum of 20 set below, which replaces Label's 18.
        list.resizeTextForBestFit = true;
        list.resizeTextMinSize = 20f;
        screen.list = list;
        var close = Box("Button Close", panel, new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(100f, 100f), Color.white, SpriteLibrary.circle);
        close.GetComponent<Image>()!.raycastTarget = true;
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = close.GetComponent<Image>();
        Label("Close Label", close, "X", Vector2.Zero, new Vector2(80f, 80f), 52f, Ink);
        screen.buttonClose = button;
        // Needs backend and list to be set already; it fills the panel at once instead of waiting
        // for the first Update.
        screen.Refresh();
        return screen;
    }

    static RectTransform Root(string name, Transform parent)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        // Weighs width and height equally when scaling, so neither alone decides the size on other
        // screen shapes.
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        // Reuses the RectTransform if the object already has one by now, and adds one only if not.
        return root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
    }

    static void Fill(RectTransform parent, Color color, bool blocksTouches)
    {
        var rect = new GameObject("Backdrop").AddComponent<RectTransform>();
        rect.transform.SetParent(parent.transform, false);
        rect.Stretch();
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = blocksTouches;
    }

    static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent, false);
        // With both anchors on one point the box does not stretch with its parent, so sizeDelta is
        // its actual size.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        // Boxes let touches through by default; callers that make a button switch this on.
        image.raycastTarget = false;
        return rect;
    }

    static RectTransform Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite) =>
        Box(name, parent.transform, anchor, position, size, color, sprite);

    static Text Label(string name, RectTransform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color) =>
        Label(name, parent, text, position, size, fontSize, color, new Vector2(0.5f, 0.5f), Vector2.Zero);

    /// <summary>
    /// Position and offset are simply added, so the text sits at their sum from the anchor. Best
    /// fit shrinks long text down to half the font size, for example from 64 to 32.
    /// </summary>
    static Text Label(string name, RectTransform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color, Vector2 anchor, Vector2 offset)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent.transform, false);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position + offset;
        rect.sizeDelta = size;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = fontSize * 0.5f;
        label.resizeTextMaxSize = fontSize;
        label.raycastTarget = false;
        return label;
    }
}
