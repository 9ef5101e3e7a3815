/*
 * Builds the shared pieces of the ad screens in code, from bare game objects and UI components,
 * with no prefab. A screen starts with Root, which makes the canvas, and the other builders hang
 * their parts under a parent the caller passes in. Rect does the placing for Image, Label and
 * AdBadge, and Button is an Image with a Label as its child, so a change to Rect moves nearly
 * everything. The class keeps no state beyond its constants and colours, and the caller owns what
 * it gets back.
 */
using System.Numerics;
using Engine;

namespace Tavric.AdsSystem;

/// <summary>The parts the ad screens are built from, and the order they stack in over the game.</summary>
internal static class AdsScreenKit
{
    /// <summary>Above the views and the toasts (1000).</summary>
    public const int BannerSortingOrder = 1500;

    /// <summary>
    /// Higher than the banners at 1500, so an overlay covers a banner that is still showing.
    /// </summary>
    public const int OverlaySortingOrder = 2000;

    /// <summary>Above the overlay, which waits under a card while it shows.</summary>
    public const int FullScreenSortingOrder = 2100;

    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.11f, 0.97f);
    public static readonly Color Card = Color.FromHex("#232A4A");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Go = Color.FromHex("#4CD137");
    public static readonly Color Warn = Color.FromHex("#FF9F1A");
    public static readonly Color Lose = Color.FromHex("#E84118");
    public static readonly Color Muted = Color.FromHex("#A9B1D6");

    /// <summary>A screen-covering root laid out on the 1080x1920 reference, drawn at <paramref name="sortingOrder"/>.</summary>
    public static GameObject Root(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // 0.5 weighs width and height equally, so neither a wider nor a taller screen than the
        // reference decides the scale alone.
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>
    /// Both anchors are set to the same point, so nothing stretches with the parent and sizeDelta
    /// is the plain width and height.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        // False keeps the local values instead of the world position, so the scale of the parent
        // canvas applies to the new part.
        rt.transform.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A full-cover image that takes every touch, so nothing under it reacts.</summary>
    public static Image Blocker(string name, Transform parent, Color color)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.transform.SetParent(parent, false);
        rt.Stretch();
        // Image below switches raycastTarget off; here it is left at the component's default,
        // because this image has to catch touches.
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var image = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        // Decoration lets touches through to what lies under it; Button turns this on again for
        // its own face.
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var label = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.resizeTextForBestFit = true;
        // Long text shrinks to 60 percent of the asked size at the least: a size of 64 may go down
        // to 38.4.
        label.resizeTextMinSize = fontSize * 0.6f;
        label.resizeTextMaxSize = fontSize;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A raised button with a white, outlined caption.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size, Color face)
    {
        var image = Image(name, parent, position, size, SpriteLibrary.button, face);
        image.raycastTarget = true;
        image.gameObject.AddComponent<Shadow>();
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The caption is inset by 40 by 30 units, so a 400 by 150 button gives it 360 by 120.
        var label = Label(name + " Label", image.transform, caption, new Vector2(0f, 4f), size - new Vector2(40f, 30f), 64f, Color.white);
        label.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }

    /// <summary>The gold "AD" badge that marks every test ad.</summary>
    public static void AdBadge(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var badge = Rect("Ad Badge", parent, anchor, position, size);
        var face = badge.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.pill;
        face.color = Gold;
        face.raycastTarget = false;
        // The font follows the badge height: a height of 60 gives 33.
        Label("Ad Badge Label", badge.transform, "TEST AD", new Vector2(0f, 2f), size - new Vector2(24f, 10f), size.Y * 0.55f, Card);
    }
}
