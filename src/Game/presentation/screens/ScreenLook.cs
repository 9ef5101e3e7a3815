using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// The game screens' shared look and the small builders their templates are made of: anchored
/// rectangles, rounded panels, outlined labels and raised buttons with a pressed state, all on the
/// 1080x1920 reference.
/// </summary>
internal static class ScreenLook
{
    public static readonly Color Panel = new(0.09f, 0.1f, 0.17f, 0.9f);
    public static readonly Color PanelLight = Color.FromHex("#FFF8EC");
    public static readonly Color Ink = Color.FromHex("#3D3B5C");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldDark = Color.FromHex("#A86A00");
    public static readonly Color Go = Color.FromHex("#4CD137");
    public static readonly Color GoDark = Color.FromHex("#2E8A1E");
    public static readonly Color Lose = Color.FromHex("#FF4D4D");
    public static readonly Color LoseDark = Color.FromHex("#9E1F1F");
    public static readonly Color Accent = Color.FromHex("#FF7A45");
    public static readonly Color AccentDark = Color.FromHex("#A3361A");
    public static readonly Color Blue = Color.FromHex("#3E86FF");
    public static readonly Color BlueDark = Color.FromHex("#1B3F8F");
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.14f, 0.72f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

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

    /// <summary>A rectangle of <paramref name="size"/> anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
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

    /// <summary>A rectangle over the whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color, bool touchable = false)
    {
        var image = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = touchable;
        return image;
    }

    /// <summary>A white label with a dark outline, shrinking to fit its rectangle; labels never take touches.</summary>
    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, Color? outline = null)
    {
        var label = Rect(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = fontSize;
        label.resizeTextMinSize = MathF.Min(fontSize, 26f);
        label.raycastTarget = false;
        if (outline is { } edge)
            label.gameObject.AddComponent<Outline>().effectColor = edge;
        return label;
    }

    /// <summary>A raised button face with a drop shadow and a centred label; it shrinks and darkens while held.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color edge, string caption, float fontSize)
    {
        var image = Image(name, parent, anchor, position, size, SpriteLibrary.button, face, true);
        image.gameObject.AddComponent<Shadow>();
        var button = image.gameObject.AddComponent<Button>();
        if (caption.Length > 0)
            Label("Label", image.transform, caption, Center, new Vector2(0f, 4f), size - new Vector2(40f, 24f), fontSize, Color.white, edge);
        return button;
    }

    /// <summary>A round icon button: a raised disc with a code-drawn icon and a small caption under it.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Color face, Sprite icon, string caption)
    {
        var disc = Image(name, parent, anchor, position, new Vector2(size, size), SpriteLibrary.circle, face, true);
        disc.gameObject.AddComponent<Shadow>();
        var button = disc.gameObject.AddComponent<Button>();
        Image("Icon", disc.transform, Center, new Vector2(0f, 8f), new Vector2(size * 0.56f, size * 0.56f), icon, Color.white).preserveAspect = true;
        if (caption.Length > 0)
            Label("Caption", disc.transform, caption, Bottom, new Vector2(0f, -64f), new Vector2(size + 60f, 56f), 40f, Color.white, new Color(0f, 0f, 0f, 0.75f));
        return button;
    }
}
