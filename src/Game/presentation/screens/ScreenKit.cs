using System.Numerics;
using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The parts the game's screen templates are built from, in the game's look: dark translucent panels,
/// raised buttons with a pressed state, the bundled font, gold for coins and green for go.
/// </summary>
internal static class ScreenKit
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.17f, 0.92f);
    public static readonly Color CardColor = Color.FromHex("#2B3150");
    public static readonly Color BackdropColor = new(0.02f, 0.03f, 0.08f, 0.6f);
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Green = Color.FromHex("#3CC86B");
    public static readonly Color Blue = Color.FromHex("#3E86FF");
    public static readonly Color Red = Color.FromHex("#F04856");
    public static readonly Color Muted = Color.FromHex("#8C93B8");

    /// <summary>Where popups sort among the views: above the level screen, below toasts.</summary>
    public const int PopupSortingLayer = 2;

    /// <summary>A child rectangle of <paramref name="size"/> centred on an anchor point of its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position) => Rect(name, parent, size, new Vector2(0.5f), position);

    /// <summary>A child rectangle filling its parent, less the insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent, false);
        rect.Stretch(inset, inset, inset, inset);
        return rect;
    }

    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A panel with a soft drop shadow.</summary>
    public static Image Panel(RectTransform rect, Color color)
    {
        var image = Image(rect, SpriteLibrary.panel, color, true);
        var shadow = rect.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.35f);
        shadow.effectDistance = new Vector2(0f, -10f);
        return image;
    }

    public static Text Label(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = size * 0.5f;
        label.resizeTextMaxSize = size;
        label.enableWordWrapping = false;
        return label;
    }

    /// <summary>A raised button face of <paramref name="color"/> that darkens and shrinks a little while held.</summary>
    public static Button Button(RectTransform rect, Color color)
    {
        var face = Image(rect, SpriteLibrary.button, color, true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.colors = new ColorBlock(Color.white, new Color(0.8f, 0.8f, 0.8f), new Color(0.55f, 0.55f, 0.6f, 0.85f));
        button.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A raised button with a centred caption.</summary>
    public static Button CaptionButton(string name, Transform parent, Vector2 size, Vector2 position, Color color, string caption, float fontSize = 52f)
    {
        var rect = Rect(name, parent, size, position);
        var button = Button(rect, color);
        // Clear of the button's darker lip along its bottom edge.
        var text = Fill("Caption", rect.transform);
        text.Stretch(20f, size.Y * 0.1f, 20f, 0f);
        Label(text, caption, fontSize, Color.white);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static Button CloseButton(Transform parent, Vector2 position)
    {
        var rect = Rect("Button Close", parent, new Vector2(110f, 110f), new Vector2(1f, 1f), position);
        var button = Button(rect, Red);
        Image(Fill("Cross", rect.transform, 26f), new Sprite("close", SpriteShape.Close), Color.white);
        return button;
    }

    /// <summary>A single-line text field on a dark rounded face, with a grey placeholder.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, Vector2 position, string placeholder, InputContentType contentType)
    {
        var rect = Rect(name, parent, size, position);
        var face = Image(rect, SpriteLibrary.pill, Color.FromHex("#151A2E"), true);
        var outline = rect.gameObject.AddComponent<Outline>();
        outline.effectColor = Muted;
        outline.effectDistance = 3f;
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = face;
        field.contentType = contentType;
        var hint = Label(Fill("Placeholder", rect.transform, 0f), placeholder, 46f, Muted);
        hint.rectTransform.Stretch(40f, 10f, 40f, 10f);
        var text = Label(Fill("Text", rect.transform, 0f), string.Empty, 50f, Color.white);
        text.rectTransform.Stretch(40f, 10f, 40f, 10f);
        field.placeholder = hint;
        field.textComponent = text;
        return field;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a popup view that fades and grows in: a screen canvas sorted among the
    /// popups, a dimmed backdrop, and the "Content" child that scales; the view starts closed.
    /// </summary>
    public static RectTransform PopupView(GameObject root, Vector2 contentSize, out ViewAnimTween view)
    {
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        Image(Fill("Backdrop", root.transform), null, BackdropColor, true);
        var content = Rect("Content", root.transform, contentSize, Vector2.Zero);
        var provider = root.AddComponent<FadeAndScaleProvider>();
        provider.canvasGroup = group;
        provider.content = content;
        view = root.AddComponent<ViewAnimTween>();
        view.provider = provider;
        view.OpenDuration = 0.25f;
        view.CloseDuration = 0.2f;
        view.sortingConfig.useViewSorting = true;
        view.sortingConfig.viewSortingLayerId = PopupSortingLayer;
        view.firstAction.m_actionType = FirstAction.ActionType.CloseInstant;
        view.firstAction.m_fireEvent = false;
        return content;
    }
}
