/*
 * Builds a complete badge on its own canvas and returns its CrossAdvImageUI with picture, name and
 * button label attached. The picture's sprite and both texts are left unset, so a test can see
 * what the presenter fills in. Rect creates each node, and parents are made before their children.
 */
using System.Numerics;
using Engine;
using VantlySDK.CrossAdv;

namespace Game.Tests.Boot;

/// <summary>A cross-promotion badge as the level screen holds one: a picture with the app's name and a play button, top right.</summary>
internal static class BadgeFixture
{
    public static CrossAdvImageUI Build()
    {
        var root = new GameObject("Badge Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        // Made first, so it is drawn behind the badge; Stretch then makes it fill the canvas
        // despite its zero size.
        var backdrop = Rect("Backdrop", root.transform, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        backdrop.gameObject.AddComponent<Image>().color = Color.FromHex("#3B4A8C");

        var badge = Rect("Cross Promo Badge", root.transform, new Vector2(-170f, -260f), new Vector2(280f, 330f));
        // Moves the anchor to the top right corner, from which the offset is measured. With a
        // centred pivot, the badge ends 30 units from the right edge and 95 below the top.
        badge.anchorMin = badge.anchorMax = new Vector2(1f, 1f);
        badge.gameObject.AddComponent<CanvasGroup>();
        var frame = badge.gameObject.AddComponent<Image>();
        frame.sprite = SpriteLibrary.panel;
        frame.color = new Color(0.09f, 0.1f, 0.17f, 0.9f);
        badge.gameObject.AddComponent<Button>();

        // Picture, name and play button are stacked without overlap: their vertical spans are
        // about 107 to -17, -20 to -80 and -83 to -147, inside the badge's 165 either way.
        var picture = Rect("Picture", badge.transform, new Vector2(0f, 45f), new Vector2(250f, 125f));
        var image = picture.gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        var name = Rect("Name", badge.transform, new Vector2(0f, -50f), new Vector2(260f, 60f)).gameObject.AddComponent<Engine.Text>();
        name.fontSize = 36f;
        var button = Rect("Play", badge.transform, new Vector2(0f, -115f), new Vector2(200f, 64f));
        var face = button.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.button;
        face.color = Color.FromHex("#4CD137");
        var label = Rect("Label", button.transform, Vector2.Zero, new Vector2(200f, 64f)).gameObject.AddComponent<Engine.Text>();
        label.fontSize = 34f;

        // Sits on the badge root, beside its CanvasGroup and Button, and not on the canvas.
        var presenter = badge.gameObject.AddComponent<CrossAdvImageUI>();
        presenter.img_Target = image;
        presenter.txt_Name = name;
        presenter.txt_Button = label;
        return presenter;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        // False keeps local values, so the position and size set next are relative to the parent.
        rect.transform.SetParent(parent, false);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }
}
