/*
 * Builds the two objects that lead to the debug window in code and registers their builder methods
 * under resource paths before the first scene loads. The button's ButtonShowCheat counts presses
 * and opens the password view by name, and that view's AskPassUI then compares the typed text with
 * the access code.
 */
using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// The hidden corner button ("Prefab/UI/Show Cheat Button") and the password window view
/// ("View/ask pass ui", opened as "Ask Pass UI").
/// </summary>
public static class DebugAccessTemplates
{
    public const string ShowCheatButtonPath = "Prefab/UI/Show Cheat Button";
    public const string AskPassViewPath = "View/ask pass ui";

    public static readonly Vector2 ShowCheatButtonSize = new(120f, 120f);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(ShowCheatButtonPath, BuildShowCheatButton);
        Resources.RegisterTemplate(AskPassViewPath, BuildAskPass);
    }

    // Barely there on purpose: testers know the corner, players should not notice it.
    static GameObject BuildShowCheatButton()
    {
        var root = new GameObject("Show Cheat Button").AddComponent<RectTransform>();
        root.sizeDelta = ShowCheatButtonSize;
        // The with expression changes only a copy of white, leaving it at 4% opacity.
        var face = ScreenKit.Image(root, SpriteLibrary.panel, Color.white with { a = 0.04f }, true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // A scale of 1 keeps the button's size unchanged while it is held.
        button.pressedScale = 1f;
        // Must sit on the same object as the Button: its Start looks there with GetComponent and,
        // finding none, adds no listener and reports nothing.
        root.gameObject.AddComponent<ButtonShowCheat>();
        return root.gameObject;
    }

    static GameObject BuildAskPass()
    {
        var root = new GameObject("Ask Pass UI");
        var content = ScreenKit.PopupView(root, new Vector2(880f, 660f), out var view);
        ScreenKit.Panel(content, ScreenKit.PanelColor);
        ScreenKit.Label(ScreenKit.Rect("Title", content.transform, ScreenKit.Top, new Vector2(0f, -35f), new Vector2(760f, 110f)), "DEVELOPER ACCESS", 62f, ScreenKit.Gold);
        ScreenKit.Label(ScreenKit.Rect("Hint", content.transform, ScreenKit.Top, new Vector2(0f, -140f), new Vector2(760f, 70f)), "Enter the access code", 42f, ScreenKit.Muted);

        // AskPassUI skips null fields silently, so each must be set before its Start adds the
        // listeners; without buttonConfirm, for example, pressing CONFIRM would do nothing.
        var pass = root.AddComponent<AskPassUI>();
        pass.viewAnim = view;
        pass.inputField = ScreenKit.InputField("Input Code", content.transform, new Vector2(720f, 120f), new Vector2(0f, 10f), "Access code", InputContentType.Password);
        pass.buttonConfirm = ScreenKit.Button("Button Confirm", content.transform, new Vector2(0f, -190f), new Vector2(420f, 140f), ScreenKit.Go, ScreenKit.GoDark, "CONFIRM");
        return root;
    }
}
