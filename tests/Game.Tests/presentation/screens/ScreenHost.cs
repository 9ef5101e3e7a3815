using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CheatSystem;
using Engine;
using Game.Tests.Services;
using GameConfigSystem;
using LevelSystem;
using Tavric.LocalizationSystem;
using Tavric.ToastSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>
/// The screens' test host, on <see cref="GameTestHost"/> with the screens' templates. Two scenes: the whole
/// game UI root over a level manager and a level controller (<see cref="StartGameUI"/>, frames of 1/64 s),
/// or screen parts on a bare screen canvas ("UI", 1080x1920 reference) over a level manager, a merge board
/// and a level flow held in the merge phase (<see cref="Start"/>, frames of 1/50 s). Headless by default,
/// or a real window (under Xvfb) for pictures.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    public const float GameUIFrameDelta = 1f / 64f;
    const string SceneName = "Screen Test Scene";

    static readonly Type[] Hooks =
    [
        .. GameTestHost.DispatcherAndSave, typeof(GameConfigLibrary), typeof(CharacterPrefabs), typeof(BoardPrefabs), typeof(GameUITemplates),
        typeof(LibraryTemplates), typeof(DebugAccessTemplates), typeof(CheatTemplates), typeof(PopupTemplates), typeof(ToastTemplates),
        typeof(LocalizationManager),
    ];

    readonly GameTestHost test;
    UIController? hub;
    BattleBoardManager? board;
    RectTransform? canvas;
    RecordingAnalyticsService? analytics;

    ScreenHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    public LevelManager Manager { get; private set; } = null!;

    /// <summary>The game UI root's hub (game UI scene).</summary>
    public UIController Hub => hub!;

    public LevelUI Level => Hub.LevelUI!.GetComponent<LevelUI>()!;

    public LevelWinUI LevelEnd => Hub.LevelWinUI!.GetComponent<LevelWinUI>()!;

    /// <summary>The events the screens sent (game UI scene).</summary>
    public RecordingAnalyticsService Analytics => analytics!;

    /// <summary>The merge board (parts scene).</summary>
    public BattleBoardManager Board => board!;

    /// <summary>The bare screen canvas parts are put on (parts scene).</summary>
    public RectTransform Canvas => canvas!;

    /// <summary>Screen parts on a bare canvas over a merge board, with the level flow held in the merge phase.</summary>
    public static ScreenHost Start(bool window = false)
    {
        var screens = new ScreenHost(GameTestHost.Start(
            SceneName,
            () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(),
            Hooks,
            1f / 50f,
            window: window));
        Tavric.SaveGameSystem.SaveGame.Login();
        LevelFlowStub.Install(LevelSystem.GameState.Merge);
        screens.Manager = new GameObject("Level Manager").AddComponent<LevelManager>();
        screens.board = EngineObject.Instantiate(Resources.Load<GameObject>(BoardPrefabs.BoardPath)!).GetComponent<BattleBoardManager>()!;
        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        screens.canvas = canvas.GetComponent<RectTransform>()!;
        screens.Step();
        return screens;
    }

    /// <summary>
    /// Boots the game UI over a small scene of <paramref name="width"/> x <paramref name="height"/> pixels;
    /// <paramref name="build"/> adds to the scene, <paramref name="hub"/> may change the hub before its first frame (a build without some popup).
    /// </summary>
    public static ScreenHost StartGameUI(bool window = false, Action? build = null, Action<UIController>? hub = null, int width = 540, int height = 960)
    {
        RecordingAnalyticsService? analytics = null;
        var test = GameTestHost.Start(
            SceneName,
            () =>
            {
                var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
                camera.transform.position = new Vector3(0f, 8f, -10f);
                camera.transform.rotation = Rotation.Euler(30f, 0f, 0f);
                new GameObject("Level Manager").AddComponent<LevelManager>();
                new GameObject("Level Controller").AddComponent<LevelController>();
                analytics = new GameObject("Recorder").AddComponent<RecordingAnalyticsService>();
                ServicesHost.AddAnalytics(analytics);
                build?.Invoke();
            },
            Hooks,
            GameUIFrameDelta,
            width,
            height,
            window: window);
        Tavric.SaveGameSystem.SaveGame.Login();
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(GameUITemplates.GameUIPath)!);
        var screens = new ScreenHost(test) { hub = root.GetComponent<UIController>()!, analytics = analytics, Manager = LevelManager.Instance! };
        hub?.Invoke(screens.Hub);
        screens.Step();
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

    public void Seconds(float seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>Presses and releases the mouse over a screen point (pixels, bottom-left origin).</summary>
    public void Tap(Vector2 screenPoint) => test.Tap(screenPoint);

    /// <summary>Taps the middle of a control, as a player would.</summary>
    public void Tap(Component control) => Tap(CentreOf(control));

    public static Vector2 CentreOf(Component control) => Game.Tests.Level.Autoplay.CentreOf(control);

    public void Dispose() => test.Dispose();
}
