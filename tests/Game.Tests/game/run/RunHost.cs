using System.Numerics;
using CharacterSystem;
using Engine;
using RunnerSystem;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Run;

/// <summary>
/// A game test host with a level scene: a map of road modules under a <see cref="ModuleConnector"/> (joined when
/// the scene is built, as the level flow does), a player object on the first segment carrying a
/// crowd of the game's templates, and a chase camera. The phase is <see cref="Phase"/>, Run by default.
/// </summary>
internal sealed class RunHost : IDisposable
{
    const string SceneName = "Run Test Scene";

    /// <summary>Seconds per frame: a power of two, so clock sums are exact.</summary>
    public const float FrameDelta = 1f / 64f;

    public const float RoadHalfWidth = 3f;

    readonly GameTestHost test;

    RunHost(GameTestHost test, Scene scene)
    {
        this.test = test;
        S = scene;
    }

    public sealed class Scene
    {
        public ModuleConnector Map = null!;
        public PlayerController Player = null!;
        public SplineFollower Follower = null!;
        public PlayerMoveHorizontal Steering = null!;
        public CharacterManager Crowd = null!;
        public CameraFollow Camera = null!;
        public CharacterUIManager Counter = null!;
    }

    public static Phase Phase { get; set; } = Phase.Run;

    public EngineHost Host => test.Host;

    public Scene S { get; }

    public CharacterManager Crowd => S.Crowd;

    /// <summary>Boots a map of straight modules of these lengths (each may turn by its yaw at the end), with a crowd of <paramref name="initial"/>.</summary>
    public static RunHost Start(int initial = 1, float speed = 0f, params (float length, float endYaw)[] modules)
    {
        if (modules.Length == 0)
            modules = [(40f, 0f)];
        return Boot(s => Build(s, initial, speed, modules));
    }

    /// <summary>Boots the authored map number <paramref name="map"/> (without its board), with a crowd of <paramref name="initial"/>.</summary>
    public static RunHost StartOnMap(int map, int initial, float speed) => Boot(s => BuildOnMap(s, map, initial, speed, false));

    /// <summary>Builds the level scene on the authored map number <paramref name="map"/>, with or without its board.</summary>
    public static void BuildOnMap(Scene s, int map, int initial, float speed, bool board)
    {
        var instance = EngineObject.Instantiate(Resources.Load<GameObject>(MapPrefabs.MapPath(map))!).GetComponent<ModuleConnector>()!;
        if (!board)
            instance.battleBoardPrefab = null;
        instance.ConnectAllModules();
        BuildPlayer(s, instance, initial, speed);
    }

    static RunHost Boot(Action<Scene> build)
    {
        GameRandom.InitState(3);
        Phase = Phase.Run;
        LevelFlowStub.Install(() => Phase);
        CharacterPrefabs.Register();
        RoadPiecePrefabs.Register();
        MapPrefabs.Register();
        var scene = new Scene();
        var test = GameTestHost.Start(SceneName, () => build(scene), [typeof(TavricRx)], FrameDelta, 1080, 1920);
        test.Step();
        return new RunHost(test, scene);
    }

    /// <summary>Builds the level scene into the current world.</summary>
    public static void Build(Scene s, int initial, float speed, (float length, float endYaw)[] modules)
    {
        var map = new GameObject("Map").AddComponent<ModuleConnector>();
        map.listModule = new ModuleManager[modules.Length];
        for (var i = 0; i < modules.Length; i++)
        {
            var m = RoadPiecePrefabs.Module(modules[i].length, modules[i].endYaw);
            m.name = "Module " + i;
            m.transform.SetParent(map.transform, false);
            m.transform.position = new Vector3(50f * i, 0f, -30f * i);
            map.listModule[i] = m;
        }

        map.ConnectAllModules();
        BuildPlayer(s, map, initial, speed);
    }

    static void BuildPlayer(Scene s, ModuleConnector map, int initial, float speed)
    {
        s.Map = map;

        var player = new GameObject("Player");
        s.Follower = player.AddComponent<SplineFollower>();
        s.Follower.followSpeed = speed;
        s.Follower.follow = false;
        player.AddComponent<PathFollower>();
        s.Steering = player.AddComponent<PlayerMoveHorizontal>();
        s.Steering.maxXOffsetLeft = RoadHalfWidth;
        s.Steering.maxXOffsetRight = RoadHalfWidth;
        s.Player = player.AddComponent<PlayerController>();
        s.Counter = CharacterUIManager.Create(player.transform);
        var holder = new GameObject("Character Manager");
        holder.transform.SetParent(player.transform, false);
        s.Crowd = holder.AddComponent<CharacterManager>();
        s.Crowd.initialCharacterNumber = initial;
        s.Crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Melee));
        s.Crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Range));
        s.Player.SetPath(map.GetStartSpline()!);
        s.Follower.SetPercent(0d);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        s.Camera = cam.AddComponent<CameraFollow>();
        s.Camera.player = player.transform;
    }

    /// <summary>Starts running: the tap of the level flow.</summary>
    public void Go() => S.Player.SetFollowing(true);

    public void Dispose() => test.Dispose();
}
