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
        GameRandom.InitState(3);
        Phase = Phase.Run;
        LevelFlowStub.Install(() => Phase);
        CharacterPrefabs.Register();
        var scene = new Scene();
        var test = GameTestHost.Start(SceneName, () => Build(scene, initial, speed, modules), [typeof(TavricRx)], FrameDelta, 1080, 1920);
        test.Step();
        return new RunHost(test, scene);
    }

    /// <summary>A road module of the given length along its local +Z, bending by <paramref name="endYaw"/> degrees towards its end.</summary>
    public static ModuleNormal Module(string name, float length, float endYaw = 0f)
    {
        var root = new GameObject(name);
        var module = root.AddComponent<ModuleNormal>();
        var path = new GameObject("Running Path");
        path.transform.SetParent(root.transform, false);
        var spline = path.AddComponent<SplineComputer>();
        var end = Vector3.Transform(new Vector3(0f, 0f, length / 2f), Rotation.Euler(0f, endYaw, 0f)) + new Vector3(0f, 0f, length / 2f);
        spline.SetPoints([Vector3.Zero, new Vector3(0f, 0f, length / 2f), end], Vector3.UnitY);
        module.runningPath = path;
        module.startNode = Node("Start Node", root.transform, Vector3.Zero, 0f, spline, 0);
        module.endNode = Node("End Node", root.transform, end, endYaw, spline, 2);
        return module;
    }

    static SplineNode Node(string name, Transform parent, Vector3 position, float yaw, SplineComputer spline, int point)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(0f, yaw, 0f);
        var node = go.AddComponent<SplineNode>();
        node.AddConnection(spline, point);
        return node;
    }

    /// <summary>Builds the level scene into the current world.</summary>
    public static void Build(Scene s, int initial, float speed, (float length, float endYaw)[] modules)
    {
        var map = new GameObject("Map").AddComponent<ModuleConnector>();
        map.listModule = new ModuleManager[modules.Length];
        for (var i = 0; i < modules.Length; i++)
        {
            var m = Module("Module " + i, modules[i].length, modules[i].endYaw);
            m.transform.SetParent(map.transform, false);
            m.transform.position = new Vector3(50f * i, 0f, -30f * i);
            map.listModule[i] = m;
        }

        map.ConnectAllModules();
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
