/*
 * Builds UI objects in one call for the tests, and adds helpers to find an element on screen and
 * to tap it. Image, Button and Label all go through Rect, which creates the object under its
 * parent, and then add their own component. Sizes and positions are in canvas units, while Tap
 * takes a screen point and advances the host.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, string layer = SortingLayer.DefaultName)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        canvas.sortingOrder = sortingOrder;
        canvas.sortingLayerName = layer;
        return canvas;
    }

    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // False keeps the local values instead of preserving the world position, so the new
        // rectangle follows its parent's scale.
        go.transform.SetParent(parent.transform, false);
        // Both anchors on one point make sizeDelta the actual size; with separate anchors it would
        // be added to the stretched span.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var image = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size)
    {
        // The button needs this image as the graphic that is drawn, tinted and hit.
        var image = Image(name, parent, position, size, SpriteLibrary.button);
        return image.gameObject.AddComponent<Button>();
    }

    public static Text Label(string name, Component parent, string text, Vector2 position, Vector2 size, float fontSize = 48f)
    {
        var label = Rect(name, parent, new Vector2(0.5f, 0.5f), position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        return label;
    }

    /// <summary>The centre of a rectangle on the screen.</summary>
    public static Vector2 ScreenCenter(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre whatever the
        // pivot.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>A tap: finger down one frame, up the next.</summary>
    public static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.SetTouch(0, at);
        // A frame must pass between down and up, or the press would never be seen.
        host.Step();
        host.Input.SetTouch(0, at, false);
        host.Step();
    }
}
