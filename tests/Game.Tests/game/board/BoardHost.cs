using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using DataSystem.MergeBoardData;
using Engine;
using GameConfigSystem;

namespace Game.Tests.Board;

/// <summary>
/// A game test host with the hooks the board needs (dispatcher, save, settings, character and board
/// templates) and a camera looking down on the board's origin. The level phase is whatever
/// <see cref="Phase"/> says.
/// </summary>
internal sealed class BoardHost : IDisposable
{
    public const float FrameDelta = 1f / 50f;
    const string SceneName = "Board Test Scene";

    static readonly Type[] Hooks = [.. GameTestHost.DispatcherAndSave, typeof(GameConfigLibrary), typeof(CharacterPrefabs), typeof(BoardPrefabs), typeof(RunnerSystem.RoadPiecePrefabs), typeof(RunnerSystem.MapPrefabs)];

    readonly GameTestHost test;

    BoardHost(GameTestHost test, Camera camera)
    {
        this.test = test;
        Camera = camera;
    }

    public EngineHost Host => test.Host;

    public Camera Camera { get; }

    public LevelSystem.GameState Phase { get; set; } = LevelSystem.GameState.Merge;

    /// <summary>A headless host, or with <paramref name="window"/> a real window (under Xvfb) with the outdoor look, for pictures.</summary>
    public static BoardHost Start(bool window = false)
    {
        Camera? camera = null;
        var test = GameTestHost.Start(
            SceneName,
            () =>
            {
                camera = MakeCamera();
                if (window)
                    Light();
            },
            Hooks,
            FrameDelta,
            window: window);
        Tavric.SaveGameSystem.SaveGame.Login();
        var board = new BoardHost(test, camera!);
        LevelFlowStub.Install(() => board.Phase);
        return board;
    }

    /// <summary>A board made from the template, as the road makes it; it restores its cells from the save data.</summary>
    public BattleBoardManager CreateBoard()
    {
        var board = EngineObject.Instantiate(Resources.Load<GameObject>(BoardPrefabs.BoardPath)!);
        Host.Step();
        return board.GetComponent<BattleBoardManager>()!;
    }

    /// <summary>Destroys the board, as a reload does.</summary>
    public void DestroyBoard(BattleBoardManager board)
    {
        EngineObject.Destroy(board.gameObject);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the mouse over one point, drags it to another over a few frames and releases it there.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld)
    {
        var from = ScreenPointOf(fromWorld);
        var to = ScreenPointOf(toWorld);
        Host.Input.SetMousePosition(from);
        Host.Input.PressMouse();
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            Host.Input.SetMousePosition(Vector2.Lerp(from, to, i / 5f));
            Host.Step();
        }

        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public static void Fill(BattleBoardManager board, params (int id, CharacterType type, int level)[] cells)
    {
        foreach (var (id, type, level) in cells)
            board.GetCell(id)!.SetCellInfo(new CellInfo(type, level), false);
    }

    public void Dispose() => test.Dispose();

    static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        go.transform.position = new Vector3(0f, 13f, -10f);
        go.transform.rotation = Rotation.LookRotation(new Vector3(0f, -13f, 9f));
        return camera;
    }

    static void Light()
    {
        Game.Visuals.RoadVisuals.ApplyOutdoorLook();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.color = Color.FromHex("#FFF3DF");
        sun.intensity = 0.9f;
        Game.Visuals.RoadVisuals.Ground(60f, 9f);
    }
}
