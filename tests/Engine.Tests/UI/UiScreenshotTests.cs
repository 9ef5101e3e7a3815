/*
 * Renders a full sample panel in a real window at two sizes, saves a screenshot and checks it
 * roughly. BuildPanel creates the whole tree and returns the OK button, which the test uses for a
 * raycast while the host is still alive. The saved picture is then read back and checked for its
 * width, its variety of colours and a light pixel at its centre. Colours and positions in
 * BuildPanel therefore matter to the assertions.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.UI;

/// <summary>Draws a sample panel in the real window, at a phone-like and a wide window size.</summary>
public class UiScreenshotTests
{
    static readonly Color Sky = Color.FromHex("#5AB9EA");
    static readonly Color Green = Color.FromHex("#4CD137");

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(900, 1000)]
    public void Sample_panel_draws_buttons_text_with_a_coin_a_slider_and_a_toggle(int width, int height)
    {
        // Must run before the window is created, since the window needs a display to open on.
        VirtualDisplay.Ensure();
        // The size is part of the name, so the two cases do not overwrite each other's picture.
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", $"ui-panel-{width}x{height}.png");
        using (var host = EngineHost.CreateWindow(new HostOptions { Width = width, Height = height, Title = "UI" }))
        {
            RenderSettings.skyColor = Sky;
            var ok = BuildPanel();
            // Layout and drawing need frames to run before there is anything to capture.
            host.Step(2);
            Assert.True(host.CaptureScreenshot(path));

            var hit = EventSystem.current!.Raycast(UiKit.ScreenCenter(ok.rectTransform));
            // The label lies over the button and may be the top-most hit, so a child of the button
            // counts as well as the button itself.
            Assert.True(hit?.gameObject.transform.IsChildOf(ok.transform));
        }

        var png = Png.Read(path);
        Assert.Equal(width, png.Width);
        // A panel that drew only plain rectangles would have few colours; edges, text and icons
        // bring in many more.
        Assert.True(png.DistinctColours() > 40, "the panel looks flat");
        // The centre shows the bare panel face, but only just: the slider track starts 3 units
        // above it, and its green fill reaches across the middle. Moving the slider down slightly
        // would put a dark enough colour here to fail the check.
        var (r, g, b) = png.At(png.Width / 2, png.Height / 2);
        Assert.True(r > 200 && g > 200 && b > 200, $"the panel's face is not light: {r},{g},{b}");
    }

    static Button BuildPanel()
    {
        var canvas = UiKit.Canvas();
        // Weighs width and height equally, so the panel keeps a reasonable size in both the tall
        // and the nearly square window.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0.5f;

        var coins = UiKit.Image("coin bar", canvas, Vector2.Zero, new Vector2(300f, 90f), SpriteLibrary.pill);
        // UiKit anchors images at the centre. Anchors and pivot are moved to the top right corner
        // first, so the position below becomes an inset of 40 from the right and 60 from the top.
        coins.rectTransform.anchorMin = coins.rectTransform.anchorMax = new Vector2(1f, 1f);
        coins.rectTransform.pivot = new Vector2(1f, 1f);
        coins.rectTransform.anchoredPosition = new Vector2(-40f, -60f);
        coins.color = new Color(0f, 0f, 0f, 0.35f);
        var coinLabel = UiKit.Label("coins", coins, "<sprite=\"coin\" index=0> 12.5K", new Vector2(0f, 0f), new Vector2(280f, 80f), 52f);
        coinLabel.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -3f);

        // Created before the panel, so it is drawn behind it; being 14 units lower, it shows as a
        // strip under the panel.
        var shade = UiKit.Image("shadow", canvas, new Vector2(0f, -14f), new Vector2(860f, 1000f), SpriteLibrary.panel);
        shade.color = new Color(0.05f, 0.12f, 0.3f, 0.35f);
        var panel = UiKit.Image("panel", canvas, Vector2.Zero, new Vector2(860f, 1000f), SpriteLibrary.panel);
        panel.color = Color.FromHex("#FFF8EC");

        // The panel is 1000 high, so y = 500 is its top edge and the header straddles it.
        var header = UiKit.Image("header", panel, new Vector2(0f, 500f), new Vector2(640f, 140f), SpriteLibrary.button);
        header.color = Color.FromHex("#FF7A45");
        var title = UiKit.Label("title", header, "LEVEL COMPLETE", new Vector2(0f, 6f), new Vector2(600f, 110f), 64f);
        title.resizeTextForBestFit = true;
        title.resizeTextMaxSize = 64f;
        title.gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#A3361A");

        for (var i = 0; i < 3; i++)
        {
            // The middle star (i = 1) sits at x 0, raised by 30 and 170 wide; the outer two sit at
            // -150 and 150 and are 130 wide.
            var star = UiKit.Image("star", panel, new Vector2(-150f + 150f * i, 300f + (i == 1 ? 30f : 0f)), new Vector2(i == 1 ? 170f : 130f, i == 1 ? 170f : 130f), SpriteLibrary.Find("star"));
            star.gameObject.AddComponent<Shadow>();
        }

        var reward = UiKit.Label("reward", panel, "Reward: <color=#F5A400>+250</color> <sprite=\"coin\" index=0>  ×2 ÷ Héros", new Vector2(0f, 150f), new Vector2(780f, 90f), 54f);
        reward.color = Color.FromHex("#3D3B5C");

        var music = UiKit.Label("music", panel, "Music", new Vector2(-260f, 20f), new Vector2(220f, 70f), 46f);
        music.color = Color.FromHex("#3D3B5C");
        music.alignment = TextAnchor.MiddleLeft;
        var track = UiKit.Image("slider", panel, new Vector2(110f, 20f), new Vector2(440f, 34f), SpriteLibrary.pill);
        track.color = Color.FromHex("#DCD3C5");
        var slider = track.gameObject.AddComponent<Slider>();
        // Starts with no size of its own, so whatever width it shows comes from the slider once it
        // is attached as fillRect.
        var fillArea = UiKit.Rect("fill", track, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillArea.gameObject.AddComponent<Image>().sprite = SpriteLibrary.pill;
        fillArea.GetComponent<Image>()!.color = Green;
        var handle = UiKit.Image("handle", track, Vector2.Zero, new Vector2(64f, 64f), SpriteLibrary.circle);
        handle.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -4f);
        slider.fillRect = fillArea;
        slider.handleRect = handle.rectTransform;
        // Set after both rectangles are attached. At 0.7 the value falls 308 units along the
        // 440-unit track, well right of the centre.
        slider.value = 0.7f;

        var vibrate = UiKit.Label("vibrate", panel, "Vibration", new Vector2(-220f, -100f), new Vector2(300f, 70f), 46f);
        vibrate.color = Color.FromHex("#3D3B5C");
        vibrate.alignment = TextAnchor.MiddleLeft;
        var box = UiKit.Image("toggle", panel, new Vector2(250f, -100f), new Vector2(84f, 84f), SpriteLibrary.panel);
        box.color = Green;
        var toggle = box.gameObject.AddComponent<Toggle>();
        var check = UiKit.Image("check", box, Vector2.Zero, new Vector2(64f, 64f), SpriteLibrary.Find("check"));
        toggle.graphic = check;

        // Spans x from -10 to 350, while the other button ends at -40, so the two leave a gap of
        // 30 units.
        var ok = UiKit.Button("ok", panel, new Vector2(170f, -330f), new Vector2(360f, 150f));
        ok.targetGraphic!.color = Green;
        var okLabel = UiKit.Label("label", ok, "CLAIM <sprite=\"play\" index=0>", new Vector2(0f, 8f), new Vector2(320f, 110f), 58f);
        okLabel.gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#2B7A1F");

        var no = UiKit.Button("no", panel, new Vector2(-190f, -330f), new Vector2(300f, 130f));
        no.targetGraphic!.color = Color.FromHex("#B8B2C8");
        UiKit.Label("label", no, "No thanks", new Vector2(0f, 6f), new Vector2(280f, 100f), 46f);
        // Its top edge is at -420, below the OK button's lower edge at -405, and it still ends
        // inside the panel at -480.
        var locked = UiKit.Button("locked", panel, new Vector2(0f, -450f), new Vector2(200f, 60f));
        locked.interactable = false;
        UiKit.Label("label", locked, "<sprite=\"lock\" index=0> 5 <sprite=\"key\" index=0>", new Vector2(0f, 4f), new Vector2(200f, 60f), 36f);
        return ok;
    }
}
