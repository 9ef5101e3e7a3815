using System.Numerics;
using BattleBoardSystem;
using BenchmarkDotNet.Attributes;
using CharacterSystem;
using DataSystem;
using Engine;
using Game;
using Game.Visuals;
using LevelSystem;
using RunnerSystem;

namespace Bench;

/// <summary>
/// One headless frame of the game scene while a level runs on a straight road with a crowd of 100, or of
/// 900 as after a big gate (the crowd is put back near the road's start before it reaches the end).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class LevelFrameBenchmarks
{
    LevelBench? level;

    [Params(100, 900)]
    public int Crowd { get; set; }

    [GlobalSetup]
    public void Setup() => level = LevelBench.Start(window: false, withScreens: true, crowdSize: Crowd);

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [Benchmark]
    public void RunningFrame() => level!.Frame();
}

/// <summary>
/// One rendered frame (540x960 window, frame cap lifted) of the same running level, with the game's
/// screens and without them. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class LevelWindowBenchmarks
{
    LevelBench? level;

    [GlobalSetup(Target = nameof(WithoutScreens))]
    public void SetupPlain() => level = LevelBench.Start(window: true, withScreens: false);

    [GlobalSetup(Target = nameof(WithScreens))]
    public void SetupScreens() => level = LevelBench.Start(window: true, withScreens: true);

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [Benchmark(Baseline = true)]
    public void WithoutScreens() => level!.Frame();

    [Benchmark]
    public void WithScreens() => level!.Frame();
}

/// <summary>The game scene on a fresh data folder, running level 1 on a long straight map (in place of the authored one) with a 100-member crowd.</summary>
internal sealed class LevelBench : IDisposable
{
    const string SceneName = "Level Bench Scene";
    const int CrowdSize = 100;
    const float RoadLength = 400f;

    readonly BenchGame game;
    readonly SplineFollower follower;

    LevelBench(BenchGame game, SplineFollower follower)
    {
        this.game = game;
        this.follower = follower;
    }

    public static LevelBench Start(bool window, bool withScreens, int crowdSize = CrowdSize)
    {
        var game = BenchGame.Boot(SceneName, window, () =>
        {
            // After the load-time hooks, so it stands in for the authored first map.
            Resources.RegisterTemplate(MapPrefabs.MapPath(LevelDI.defaultLevel), StraightMap);
            SandBoxScene.Build(withScreens);
        });
        var flow = LevelController.Instance!;
        flow.StartLevel();
        var crowd = flow.player!.GetComponentInChildren<CharacterManager>()!;
        crowd.AddCharacters(crowd.transform.position, crowdSize - crowd.CharacterNumber, CharacterType.Melee, 0);
        var follower = flow.player.GetComponent<SplineFollower>()!;
        var bench = new LevelBench(game, follower);
        for (var i = 0; i < 300; i++)
            bench.Frame();
        if (flow.gameState != GameState.Run || crowd.CharacterNumber != crowdSize || follower.percent <= 0d)
            throw new InvalidOperationException("the level is not running with its crowd of " + crowdSize);
        return bench;
    }

    public CharacterManager Crowd => LevelController.Instance!.player!.GetComponentInChildren<CharacterManager>()!;

    public void Frame()
    {
        if (follower.percent > 0.8)
            follower.SetPercent(0.1);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    static GameObject StraightMap()
    {
        var root = new GameObject("Bench Map");
        var map = root.AddComponent<ModuleConnector>();
        var module = RoadPiecePrefabs.Module(RoadLength, 0f);
        module.transform.SetParent(root.transform, false);
        map.listModule = [module];
        map.battleBoardPrefab = Resources.Load<GameObject>(BoardPrefabs.BoardPath);
        return root;
    }
}

/// <summary>A host of the game booted into a scene on a fresh data folder, which goes with it.</summary>
internal sealed class BenchGame : IDisposable
{
    readonly string folder;

    BenchGame(EngineHost host, string folder)
    {
        Host = host;
        this.folder = folder;
    }

    public EngineHost Host { get; }

    /// <summary>Boots <paramref name="build"/> as the first scene, headless or in a window with the frame cap lifted, and waits for the level's tap.</summary>
    public static BenchGame Boot(string sceneName, bool window, Action build, HostOptions? options = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "crowdclash-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.SetPersistentDataPath(folder);
        SceneManager.RegisterScene(sceneName, build);
        options ??= GameHost.Options;
        var host = window ? EngineHost.CreateWindow(options) : EngineHost.CreateHeadless(options);
        if (window)
            Application.targetFrameRate = 100_000;
        host.Boot(sceneName);
        host.RunUntil(() => LevelController.Instance is { IsLoading: false, currentMap: not null }, 600);
        return new BenchGame(host, folder);
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.SetPersistentDataPath(null);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A writer still closing a file; the temp folder is cleaned by the system.
        }
    }
}
