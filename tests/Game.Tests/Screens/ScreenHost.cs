using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CheatSystem;
using Engine;
using GameConfigSystem;
using LevelSystem;
using Tavric.LocalizationSystem;
using Tavric.ToastSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>
/// A game test host with the screens' templates, a level manager, a merge board and a screen canvas ("UI")
/// on the 1080x1920 reference to put screen parts on. Headless by default, or a real window (under Xvfb)
/// for pictures.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    const string SceneName = "Screen Test Scene";

    static readonly Type[] Hooks =
    [
        .. GameTestHost.DispatcherAndSave, typeof(GameConfigLibrary), typeof(CharacterPrefabs), typeof(BoardPrefabs),
        typeof(LibraryTemplates), typeof(DebugAccessTemplates), typeof(CheatTemplates), typeof(ToastTemplates), typeof(LocalizationManager),
    ];

    readonly GameTestHost test;

    ScreenHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    public LevelManager Manager { get; private set; } = null!;

    public BattleBoardManager Board { get; private set; } = null!;

    public RectTransform Canvas { get; private set; } = null!;

    public static ScreenHost Start(bool window = false)
    {
        var test = GameTestHost.Start(
            SceneName,
            () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(),
            Hooks,
            1f / 50f,
            window: window);
        Tavric.SaveGameSystem.SaveGame.Login();
        LevelFlowStub.Install(LevelSystem.GameState.Merge);
        var screens = new ScreenHost(test);
        screens.Manager = new GameObject("Level Manager").AddComponent<LevelManager>();
        screens.Board = EngineObject.Instantiate(Resources.Load<GameObject>(BoardPrefabs.BoardPath)!).GetComponent<BattleBoardManager>()!;
        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        screens.Canvas = canvas.GetComponent<RectTransform>()!;
        test.Step();
        return screens;
    }

    /// <summary>A clone of the template at <paramref name="path"/> on the canvas, at a point of the reference screen (from its centre).</summary>
    public T Place<T>(string path, Vector2 position)
        where T : Component
    {
        var clone = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, Canvas.transform);
        var rect = clone.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f);
        rect.anchoredPosition = position;
        return clone.GetComponent<T>()!;
    }

    /// <summary>Fills the player's cells, leaving <paramref name="free"/> of them empty.</summary>
    public void FillBoard(int free)
    {
        var cells = Board.mergeCells;
        for (var i = 0; i < cells.Count - free; i++)
            cells[i].SetCellInfo(new DataSystem.MergeBoardData.CellInfo(CharacterType.Melee, 0), false);
    }

    public int CharactersOnBoard(CharacterType type, int level)
    {
        var n = 0;
        foreach (var cell in Board.mergeCells)
        {
            if (cell.characterType == type && cell.characterLevel == level)
                n++;
        }

        return n;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => test.Dispose();
}
