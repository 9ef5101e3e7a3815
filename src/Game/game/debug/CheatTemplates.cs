/*
 * Registers a builder for the debug window before the first scene loads, so that loading the
 * view's path can find it. The builder lays out the controls and hands them to a CheatUIManager,
 * which attaches the click handlers in its own Start; nothing here reacts to a press.
 */
using System.Numerics;
using Engine;
using UI;

namespace CheatSystem;

/// <summary>The debug window view ("View/cheat ui", opened as "Cheat UI").</summary>
public static class CheatTemplates
{
    public const string CheatViewPath = "View/cheat ui";

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(CheatViewPath, BuildCheatUI);

    static GameObject BuildCheatUI()
    {
        var root = new GameObject("Cheat UI");
        var content = ScreenKit.PopupView(root, new Vector2(900f, 1160f), out var view);
        ScreenKit.Panel(content, ScreenKit.PanelColor);
        ScreenKit.Label(ScreenKit.Rect("Title", content.transform, ScreenKit.Top, new Vector2(0f, -35f), new Vector2(700f, 110f)), "DEBUG", 72f, ScreenKit.Gold);

        // CheatUIManager skips a control that is null, so one left unassigned here fails silently
        // instead of throwing.
        var cheat = root.AddComponent<CheatUIManager>();
        cheat.viewAnim = view;
        cheat.buttonClose = ScreenKit.CloseButton(content.transform, new Vector2(-25f, -25f));
        var size = new Vector2(720f, 140f);
        cheat.buttonEnableCheat = ScreenKit.Button("Button Enable Cheat", content.transform, new Vector2(0f, 360f), size, ScreenKit.Blue, ScreenKit.BlueDark, "DEBUG MODE ON / OFF");
        // The amount in the caption is plain text; keep it equal to CheatUIManager.CoinsAdded, as
        // the level range below must match MinLevel and MaxLevel.
        cheat.buttonAddCoins = ScreenKit.Button("Button Add Coins", content.transform, new Vector2(0f, 190f), size, ScreenKit.Gold, ScreenKit.GoldDark, "ADD 9,999,999 COINS");
        ScreenKit.Label(ScreenKit.Rect("Level Caption", content.transform, new Vector2(720f, 60f), new Vector2(0f, 50f)), "Jump to level (1 to 50)", 42f, ScreenKit.Muted);
        // Field and GO button together span the 720 width of the other buttons: -360 to 40, a gap
        // of 30, then 70 to 360. The field does not limit typing to digits; the click handler
        // rejects bad text.
        cheat.levelSelected = ScreenKit.InputField("Input Level", content.transform, new Vector2(400f, 120f), new Vector2(-160f, -50f), "Level", InputContentType.Standard);
        cheat.buttonSelectLevel = ScreenKit.Button("Button Select Level", content.transform, new Vector2(215f, -50f), new Vector2(290f, 130f), ScreenKit.Go, ScreenKit.GoDark, "GO");
        cheat.buttonShowDebug = ScreenKit.Button("Button Show Debug", content.transform, new Vector2(0f, -250f), size, Color.FromHex("#7A5CFF"), Color.FromHex("#4A2FB8"), "AD MEDIATION DEBUGGER", 46f);
        // Starts empty; ShowStatus fills it at Start and on each opening.
        cheat.textStatus = ScreenKit.Label(ScreenKit.Rect("Status", content.transform, new Vector2(720f, 70f), new Vector2(0f, -420f)), string.Empty, 42f, Color.white);
        return root;
    }
}
