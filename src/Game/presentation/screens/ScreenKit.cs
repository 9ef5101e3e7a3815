using System.Numerics;
using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The one kit every screen template is built from, in the game's look on the 1080x1920 reference: screen
/// canvases and popup views, anchored rectangles, rounded panels, outlined labels that shrink to fit, raised
/// buttons with a pressed state, the coin pill and text fields; dark translucent panels, gold for coins,
/// green for go, red for lose.
/// </summary>
internal static class ScreenKit
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.17f, 0.92f);
    public static readonly Color PanelLight = Color.FromHex("#FFF8EC");
    public static readonly Color Card = Color.FromHex("#2B3150");
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.7f);
    public static readonly Color CoinPillColor = new(0.02f, 0.03f, 0.07f, 0.82f);
    public static readonly Color Ink = Color.FromHex("#3D3B5C");
    public static readonly Color Muted = Color.FromHex("#8C93B8");
    public static readonly Color Grey = Color.FromHex("#5C6178");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldDark = Color.FromHex("#A86A00");
    public static readonly Color Go = Color.FromHex("#4CD137");
    public static readonly Color GoDark = Color.FromHex("#2E8A1E");
    public static readonly Color Lose = Color.FromHex("#F04856");
    public static readonly Color LoseDark = Color.FromHex("#9E1F1F");
    public static readonly Color Accent = Color.FromHex("#FF7A45");
    public static readonly Color AccentDark = Color.FromHex("#A3361A");
    public static readonly Color Blue = Color.FromHex("#3E86FF");
    public static readonly Color BlueDark = Color.FromHex("#1B3F8F");

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The coin pill's size: the coin counter of the top bar and its copies over the reward screens.</summary>
    public static readonly Vector2 CoinPillSize = new(290f, 100f);

    /// <summary>Where popups sort among the views: above the level screen, below toasts.</summary>
    public const int PopupSortingLayer = 2;

    static readonly Sprite Cross = new("close", SpriteShape.Close);

    /// <summary>A screen-covering canvas on the reference resolution, drawn at <paramref name="order"/>.</summary>
    public static GameObject ScreenCanvas(string name, Transform parent, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        return go;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a popup view that fades and grows in: a screen canvas sorted among the
    /// popups, a dimmed backdrop that takes every touch, and the "Content" child that scales; the view starts closed.
    /// </summary>
    public static RectTransform PopupView(GameObject root, Vector2 contentSize, out ViewAnimTween view)
    {
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        Image(Fill("Backdrop", root.transform), null, Backdrop, true);
        var content = Rect("Content", root.transform, contentSize, Vector2.Zero);
        view = PopupAnimation(root, group, content);
        return content;
    }

    /// <summary>The popups' view on <paramref name="root"/>: it fades <paramref name="group"/> and grows <paramref name="content"/> in, sorts among the popups and starts closed.</summary>
    public static ViewAnimTween PopupAnimation(GameObject root, CanvasGroup group, RectTransform content)
    {
        var provider = root.AddComponent<FadeAndScaleProvider>();
        provider.canvasGroup = group;
        provider.content = content;
        var view = root.AddComponent<ViewAnimTween>();
        view.provider = provider;
        view.OpenDuration = 0.25f;
        view.CloseDuration = 0.2f;
        view.sortingConfig.useViewSorting = true;
        view.sortingConfig.viewSortingLayerId = PopupSortingLayer;
        view.firstAction.m_actionType = FirstAction.ActionType.CloseInstant;
        view.firstAction.m_fireEvent = false;
        return view;
    }

    /// <summary>A popup's title: a raised banner of <paramref name="face"/> across the top of the panel, <paramref name="y"/> above its middle.</summary>
    public static Image Header(Transform content, string title, Color face, Color edge, float y)
    {
        var header = Image(title + " Header", content, Center, new Vector2(0f, y), new Vector2(660f, 140f), SpriteLibrary.button, face);
        header.gameObject.AddComponent<Shadow>();
        Label("Title", header.transform, title, Center, new Vector2(0f, 6f), new Vector2(620f, 112f), 76f, Color.white, edge);
        return header;
    }

    /// <summary>A rectangle of <paramref name="size"/> pinned at <paramref name="anchor"/> of its parent: its own matching point sits <paramref name="position"/> from there.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred <paramref name="position"/> from the middle of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default) => Rect(name, parent, Center, position, size);

    /// <summary>A rectangle over the whole parent, less the insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    /// <summary>An image on <paramref name="rect"/>; only a touchable one takes touches.</summary>
    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool touchable = false)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = touchable;
        return image;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color, bool touchable = false) =>
        Image(Rect(name, parent, anchor, position, size), sprite, color, touchable);

    /// <summary>A rounded panel with a soft drop shadow; it takes the touches that land on it.</summary>
    /// <summary>One key picture of a key indicator at <paramref name="position"/> from the centre of <paramref name="parent"/>: a faint key while locked, a gold one once unlocked.</summary>
    public static KeyUI KeySlot(string name, Transform parent, Vector2 position)
    {
        var slot = Rect(name, parent, Center, position, new Vector2(110f, 110f));
        var key = slot.gameObject.AddComponent<KeyUI>();
        key.keyLocked = Image("Locked", slot.transform, Center, Vector2.Zero, new Vector2(100f, 100f), SpriteLibrary.key, new Color(1f, 1f, 1f, 0.22f)).gameObject;
        key.keyUnlocked = Image("Unlocked", slot.transform, Center, Vector2.Zero, new Vector2(100f, 100f), SpriteLibrary.key, Gold).gameObject;
        key.keyUnlocked.SetActive(false);
        key.isLocked = true;
        return key;
    }

    public static Image Panel(RectTransform rect, Color color)
    {
        var image = Image(rect, SpriteLibrary.panel, color, true);
        var shadow = rect.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.35f);
        shadow.effectDistance = new Vector2(0f, -10f);
        return image;
    }

    /// <summary>A one-line label on <paramref name="rect"/>, shrinking to fit, with a dark outline when one is given; labels never take touches.</summary>
    public static Text Label(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var label = Paragraph(rect, text, size, color, outline);
        label.alignment = alignment;
        label.enableWordWrapping = false;
        return label;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, Color? outline = null) =>
        Label(Rect(name, parent, anchor, position, size), text, fontSize, color, TextAnchor.MiddleCenter, outline);

    /// <summary>A centred label that wraps onto more lines before it shrinks, for sentences.</summary>
    public static Text Paragraph(RectTransform rect, string text, float size, Color color, Color? outline = null)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = size * 0.5f;
        label.resizeTextMaxSize = size;
        if (outline is { } edge)
            label.gameObject.AddComponent<Outline>().effectColor = edge;
        return label;
    }

    /// <summary>A raised button face of <paramref name="color"/> on <paramref name="rect"/> that darkens and shrinks a little while held.</summary>
    public static Button Button(RectTransform rect, Color color)
    {
        var face = Image(rect, SpriteLibrary.button, color, true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = new ColorBlock(Color.white, new Color(0.8f, 0.8f, 0.8f), new Color(0.55f, 0.55f, 0.6f, 0.85f));
        button.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A raised button with a drop shadow and its caption (the child "Label", outlined in <paramref name="edge"/>) clear of the darker lip along its bottom.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, string caption, float fontSize)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var button = Button(rect, face);
        rect.gameObject.AddComponent<Shadow>();
        if (caption.Length > 0)
            Label("Label", rect.transform, caption, Center, new Vector2(0f, size.Y * 0.04f), size - new Vector2(40f, size.Y * 0.22f), fontSize, Color.white, edge);
        return button;
    }

    /// <summary>A centred raised button with a caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color face, Color edge, string caption, float fontSize = 56f) =>
        Button(name, parent, Center, position, size, face, edge, caption, fontSize);

    /// <summary>A round icon button: a raised disc with a code-drawn icon and a small caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color face, Sprite icon, string caption)
    {
        var rect = Rect(name, parent, anchor, position, new Vector2(size, size));
        var button = Button(rect, face);
        ((Image)button.targetGraphic!).sprite = SpriteLibrary.circle;
        rect.gameObject.AddComponent<Shadow>();
        Image("Icon", rect.transform, Center, new Vector2(0f, 8f), new Vector2(size * 0.56f, size * 0.56f), icon, Color.white).preserveAspect = true;
        if (caption.Length > 0)
            Label("Caption", rect.transform, caption, Bottom, new Vector2(0f, -64f), new Vector2(size + 60f, 56f), 40f, Color.white, new Color(0f, 0f, 0f, 0.75f));
        return button;
    }

    /// <summary>The play mark of a button that shows a rewarded ad, at its left; the caption ("Label", when there is one) moves over to make room.</summary>
    public static void AdMark(Button button)
    {
        var size = button.rectTransform.sizeDelta;
        var mark = size.Y * 0.42f;
        Image("Ad Mark", button.transform, Left, new Vector2(size.Y * 0.2f, size.Y * 0.04f), new Vector2(mark, mark), SpriteLibrary.Find("play")!, Color.white).preserveAspect = true;
        if (button.transform.Find("Label")?.GetComponent<RectTransform>() is { } caption)
        {
            caption.anchoredPosition += new Vector2(mark * 0.6f, 0f);
            caption.sizeDelta -= new Vector2(mark * 1.2f, 0f);
        }
    }

    /// <summary>A round red close button with a cross, pinned inside the top right corner of <paramref name="parent"/>.</summary>
    public static Button CloseButton(Transform parent, Vector2 position)
    {
        var rect = Rect("Button Close", parent, TopRight, position, new Vector2(110f, 110f));
        var button = Button(rect, Lose);
        Image(Fill("Cross", rect.transform, 26f), Cross, Color.white);
        return button;
    }

    /// <summary>The coin pill: a dark rounded bar with a coin at its left and the balance ("Text Coin") right-aligned beside it.</summary>
    public static Text CoinPill(RectTransform rect)
    {
        Image(rect, SpriteLibrary.pill, CoinPillColor, true);
        var coin = Image("Coin", rect.transform, Left, new Vector2(6f, 0f), new Vector2(88f, 88f), SpriteLibrary.coin, Color.white);
        coin.preserveAspect = true;
        var text = Fill("Text Coin", rect.transform);
        text.Stretch(104f, 8f, 30f, 8f);
        return Label(text, "0", 58f, Gold, TextAnchor.MiddleRight);
    }

    /// <summary>A single-line text field on a dark rounded face, with a grey placeholder.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder, InputContentType contentType)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var face = Image(rect, SpriteLibrary.pill, Color.FromHex("#151A2E"), true);
        var outline = rect.gameObject.AddComponent<Outline>();
        outline.effectColor = Muted;
        outline.effectDistance = 3f;
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.contentType = contentType;
        var hint = Label(Fill("Placeholder", rect.transform), placeholder, MathF.Min(46f, size.Y * 0.45f), Muted);
        hint.rectTransform.Stretch(size.Y * 0.3f, 10f, size.Y * 0.3f, 10f);
        var text = Label(Fill("Text", rect.transform), string.Empty, MathF.Min(50f, size.Y * 0.5f), Color.white);
        text.rectTransform.Stretch(size.Y * 0.3f, 10f, size.Y * 0.3f, 10f);
        field.placeholder = hint;
        field.textComponent = text;
        return field;
    }

    public static InputField InputField(string name, Transform parent, Vector2 size, Vector2 position, string placeholder, InputContentType contentType) =>
        InputField(name, parent, Center, position, size, placeholder, contentType);
}
