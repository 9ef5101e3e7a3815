/*
 * Opens a popup by name in a real window and checks two screenshots of it, one halfway through the
 * fade and one fully open. The test registers BuildSamplePopup as a template, lets ViewManager
 * load and open it, and freezes game time while the halfway picture is taken. The pixel checks run
 * after the window is closed, on the saved files. The popup's layout and colours are part of the
 * test, since the checks read the pixel in the middle of the picture.
 */
using System.Numerics;
using Engine;
using Game.Tests.Visuals;
using Tavric.ViewAnimSystem;
using TestSupport;

namespace Game.Tests.Views;

/// <summary>A sample popup loaded by name and opened in the real window, pictured halfway and fully open.</summary>
public class ViewScreenshotTests
{
    const string SceneName = "View Screenshot Scene";
    const string ViewName = "Sample Popup";

    [WindowFact]
    public void The_sample_popup_fades_and_grows_in_over_the_scene()
    {
        VirtualDisplay.Ensure();
        var midway = Shots.PathFor("view-opening");
        var opened = Shots.PathFor("view-opened");
        // Declared outside the using block because it is checked after the host has been disposed.
        float alphaMidway;
        // The filter admits only hooks declared by TavricRx, which keeps the other hooks of the
        // game out of this window.
        using (var host = EngineHost.CreateWindow(GameHost.Options with { Title = "Views", HookFilter = m => m.DeclaringType == typeof(TavricRx) }))
        {
            RenderSettings.skyColor = Color.FromHex("#5AB9EA");
            SceneManager.RegisterScene(SceneName, () => { });
            // The key is lower-cased because the manager lower-cases the name it is asked for;
            // "Sample Popup" itself would not be found.
            Resources.RegisterTemplate("View/" + ViewName.ToLowerInvariant(), BuildSamplePopup);
            host.Boot(SceneName);
            host.Step(2);

            var view = ViewManager.OpenView(ViewName)!;
            var group = view.GetComponent<CanvasGroup>()!;
            // Frames advance until the fade reaches the half, and the limit turns a popup that
            // never fades into a failure instead of an endless wait.
            Assert.True(host.RunUntil(() => group.alpha >= 0.5f, 600), "the popup never faded in halfway");
            // Game time must stop before the alpha is read and the picture taken, so that both
            // show the same moment. This works only because the popup is built with
            // ignoreTimeScale off.
            Time.timeScale = 0f;
            alphaMidway = group.alpha;
            Assert.True(host.CaptureScreenshot(midway));
            // Without this the popup would stay half open and the next wait would run into its
            // limit.
            Time.timeScale = 1f;

            Assert.True(host.RunUntil(() => view.IsOpened, 600), "the popup never finished opening");
            // Lets the finished pose be drawn before it is captured.
            host.Step(2);
            Assert.True(host.CaptureScreenshot(opened));
        }

        // The loop stops at the first frame at or above 0.5, which may overshoot; above 0.95 the
        // picture would hardly differ from the open one.
        Assert.InRange(alphaMidway, 0.5f, 0.95f);

        var full = Png.Read(opened);
        var half = Png.Read(midway);
        // The middle pixel falls on bare panel: the text box spans 10 to 230 above the centre and
        // the play button 180 to 340 below it. The panel colour is 255,248,236, so the limits
        // leave some tolerance.
        var (r, g, b) = full.At(full.Width / 2, full.Height / 2);
        Assert.True(r > 220 && g > 210 && b > 190, $"the open panel's face is not light: {r},{g},{b}");
        var (hr, hg, hb) = half.At(half.Width / 2, half.Height / 2);
        // While half transparent, the panel lets the darker scene through, so at least one channel
        // must be lower than in the open picture.
        Assert.True(hr < r || hg < g || hb < b, "the half-open panel is as bright as the open one");
        Assert.True(full.DistinctColours() > 20, "the popup looks flat");
    }

    /// <summary>A level-start popup: a dimmed backdrop, then a panel with a header, a line of text and a play button.</summary>
    static GameObject BuildSamplePopup()
    {
        var root = new GameObject(ViewName);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<ViewAnimTween>();
        view.provider = root.AddComponent<FadeAndScaleProvider>();
        view.sortingConfig.useViewSorting = true;
        view.sortingConfig.viewSortingLayerId = 2;
        // OpenView asks for the open right after loading, before this action would run, so here
        // the popup opens all the same.
        view.firstAction.m_actionType = FirstAction.ActionType.CloseInstant;
        view.firstAction.m_fireEvent = false;

        // On game time, so the test can hold the animation still for the halfway picture.
        view.ignoreTimeScale = false;

        // Hangs on the root and not on "Content", so it fades with the canvas group but does not
        // grow with the panel. Being the first child, it is drawn behind the rest.
        var backdrop = Rect("Backdrop", root.transform).gameObject.AddComponent<Image>();
        backdrop.rectTransform.Stretch();
        backdrop.color = new Color(0.05f, 0.08f, 0.2f, 0.55f);

        // FadeAndScaleProvider scales the child with this name; parts that should grow with the
        // popup belong under it.
        var content = Rect("Content", root.transform, new Vector2(820f, 900f));
        // Created before the panel, with the same size and 16 units lower, so only a strip shows
        // beneath the panel's lower edge.
        var shade = Image("Shadow", content.transform, new Vector2(0f, -16f), new Vector2(820f, 900f), SpriteLibrary.panel, new Color(0.03f, 0.08f, 0.25f, 0.4f));
        shade.raycastTarget = false;
        Image("Panel", content.transform, Vector2.Zero, new Vector2(820f, 900f), SpriteLibrary.panel, Color.FromHex("#FFF8EC"));
        // The header's centre is at 440 and the panel's top edge at 450, so the header, 140 high,
        // stands 60 units above the panel.
        var header = Image("Header", content.transform, new Vector2(0f, 440f), new Vector2(620f, 140f), SpriteLibrary.button, Color.FromHex("#FF7A45"));
        Label("Title", header.transform, "LEVEL 12", new Vector2(0f, 6f), new Vector2(580f, 110f), 70f, Color.white)
            .gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#A3361A");
        Label("Line", content.transform, "Reach the end with the\nbiggest crowd you can!", new Vector2(0f, 120f), new Vector2(740f, 220f), 54f, Color.FromHex("#3D3B5C"));
        var play = Image("Play", content.transform, new Vector2(0f, -260f), new Vector2(480f, 160f), SpriteLibrary.button, Color.FromHex("#4CD137"));
        play.gameObject.AddComponent<Button>();
        play.gameObject.AddComponent<Shadow>();
        Label("Play Label", play.transform, "PLAY", new Vector2(0f, 4f), new Vector2(440f, 130f), 72f, Color.white)
            .gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#2E8A1E");
        return root;
    }

    /// <summary>
    /// Anchors both corners to the parent's centre, so the size delta is the real size and the
    /// position is an offset from that centre. Without a size the rectangle is empty, which suits
    /// the backdrop because it is stretched afterwards.
    /// </summary>
    static RectTransform Rect(string name, Transform parent, Vector2? size = null, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size ?? Vector2.Zero;
        rt.anchoredPosition = position;
        return rt;
    }

    static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        // Rect takes the size before the position, the reverse of this helper's own order; both
        // are Vector2, so the compiler would not notice a swap.
        var image = Rect(name, parent, size, position).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    static Engine.Text Label(string name, Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = Rect(name, parent, size, position).gameObject.AddComponent<Engine.Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        return label;
    }
}
