/*
 * Assembles popup hierarchies in code from a few stacked helpers. Root makes the canvas, backdrop,
 * panel and title and returns the content rectangle, under which callers place the rest. Image and
 * Label build on Rect, while Button, CloseButton and CoinBar build on Image, so a change to Rect's
 * anchoring moves nearly everything. Apart from the shared colours the class keeps no state.
 */
using System.Numerics;
using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// Builds the reward popups in the game's look: a dimmed backdrop, a dark translucent rounded panel with a
/// gold title, pill buttons (green to claim, gold to spend, grey to close). Sizes are on the 1080x1920 reference.
/// </summary>
internal static class PopupLayout
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.17f, 0.94f);
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#9A5B00");
    public static readonly Color Green = Color.FromHex("#4CD137");
    public static readonly Color GreenDark = Color.FromHex("#237A17");
    public static readonly Color Grey = Color.FromHex("#5C6178");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");

    /// <summary>A popup view root: canvas in the popup sorting layer, backdrop, and a "Content" panel of <paramref name="size"/>; closed until opened.</summary>
    public static (GameObject root, ViewAnimTween view, RectTransform content) Root(string name, Vector2 size, string title)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<ViewAnimTween>();
        view.provider = root.AddComponent<FadeAndScaleProvider>();
        view.sortingConfig.useViewSorting = true;
        view.sortingConfig.viewSortingLayerId = 2;
        // The view starts closed at once, with the event for that first close switched off.
        view.firstAction.m_actionType = FirstAction.ActionType.CloseInstant;
        view.firstAction.m_fireEvent = false;

        // Created before the content so that it is drawn behind it; the zero size is replaced when
        // the rectangle is stretched over the root.
        var backdrop = Rect("Backdrop", root.transform, Vector2.Zero).gameObject.AddComponent<Image>();
        backdrop.rectTransform.Stretch();
        backdrop.color = new Color(0.02f, 0.03f, 0.08f, 0.7f);

        var content = Rect("Content", root.transform, size);
        Image("Panel", content, Vector2.Zero, size, SpriteLibrary.panel, PanelColor);
        // Centred on the panel's top edge, so half of it stands above: on a panel 1000 high it
        // runs from y 435 to 565.
        var header = Image("Header", content, new Vector2(0f, size.Y / 2f), new Vector2(640f, 130f), SpriteLibrary.button, Gold);
        var titleLabel = Label("Title", header.rectTransform, title, new Vector2(0f, 6f), new Vector2(600f, 110f), 64f, Color.white);
        titleLabel.gameObject.AddComponent<Outline>().effectColor = GoldDark;
        return (root, view, content);
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.transform.SetParent(parent, false);
        // With both anchors on the parent's middle, sizeDelta is the actual size and the position
        // is an offset from that middle.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, RectTransform parent, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var image = Rect(name, parent.transform, size, position).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        return image;
    }

    public static Text Label(string name, RectTransform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = Rect(name, parent.transform, size, position).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        // Text lets taps through, so a caption does not cover the button it lies on.
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        // Long text shrinks to fit, down to half the asked size: a 56 caption may go down to 28.
        label.resizeTextMinSize = fontSize * 0.5f;
        label.resizeTextMaxSize = fontSize;
        return label;
    }

    /// <summary>A raised pill button with a white outlined caption (its child "Label").</summary>
    public static Button Button(string name, RectTransform parent, string caption, Vector2 position, Vector2 size, Color face, Color edge)
    {
        var image = Image(name, parent, position, size, SpriteLibrary.button, face);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The caption is 40 narrower and 30 lower than the face: a 400 by 160 button gets a 360 by
        // 130 label.
        var label = Label("Label", image.rectTransform, caption, new Vector2(0f, 4f), size - new Vector2(40f, 30f), 56f, Color.white);
        label.gameObject.AddComponent<Outline>().effectColor = edge;
        return button;
    }

    /// <summary>A round close button at the panel's top right corner.</summary>
    public static Button CloseButton(RectTransform content)
    {
        // Rect's point anchors make sizeDelta the panel's real size, which the corner is worked
        // out from.
        var size = content.sizeDelta;
        // The centre lies 40 inside both edges and the radius is 55, so the disc sticks out 15
        // past the panel.
        var image = Image("Button Close", content, new Vector2(size.X / 2f - 40f, size.Y / 2f - 40f), new Vector2(110f, 110f), SpriteLibrary.circle, Grey);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The cross ignores taps, leaving them to the disc that carries the button.
        Image("Cross", image.rectTransform, Vector2.Zero, new Vector2(60f, 60f), SpriteLibrary.Find("close")!, Color.white).raycastTarget = false;
        return button;
    }

    /// <summary>A coin counter pill: coin icon and the balance text.</summary>
    public static (RectTransform bar, Text text) CoinBar(RectTransform parent, Vector2 position)
    {
        // Within the 360 width the icon covers x -175 to -85 and the text box -90 to 160, so a
        // wider icon would run into the number.
        var bar = Image("Coin Bar", parent, position, new Vector2(360f, 100f), SpriteLibrary.pill, new Color(0f, 0f, 0f, 0.55f));
        Image("Coin Icon", bar.rectTransform, new Vector2(-130f, 0f), new Vector2(90f, 90f), SpriteLibrary.coin, Color.white).raycastTarget = false;
        var text = Label("Coin Text", bar.rectTransform, "0", new Vector2(35f, 2f), new Vector2(250f, 80f), 56f, Gold);
        return (bar.rectTransform, text);
    }
}
