using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;
using LevelSystem;
using RunnerSystem;
using Tavric.AdsSystem;
using Tavric.SoundSystem;

namespace Game;

/// <summary>
/// The game scene "SandBox": the outdoor look, the chase camera, the player's crowd, the level
/// manager and the level flow, the ads system unless the start-up brought one, and the game's screens
/// when their template is there. The level flow loads the saved level's map into it.
/// </summary>
public static class SandBoxScene
{
    public const string Name = "SandBox";

    /// <summary>The screens' root template; the scene runs without screens when it is not registered.</summary>
    public const string GameUIPath = "Prefab/UI/Game UI";

    /// <summary>World units a second along the road.</summary>
    public const float RunSpeed = 9f;

    /// <summary>How far the centre of the crowd's outermost member may go either side of the road's centre: its body stays within the kerbs.</summary>
    public const float RoadHalfWidth = RoadPiecePrefabs.RoadWidth / 2f - CharacterPrefabs.CapsuleRadius;

    /// <summary>How far ahead of and behind the player the crowd's members may stand: all in the chase camera's view.</summary>
    public const float CrowdAhead = 3f;
    public const float CrowdBehind = 4f;

    /// <summary>The placement search's rings reach from any member to the far corner of the crowd's room, in member sizes.</summary>
    public static readonly int CrowdSearchRings = (int)MathF.Ceiling(MathF.Sqrt((4f * RoadHalfWidth * RoadHalfWidth) + ((CrowdAhead + CrowdBehind) * (CrowdAhead + CrowdBehind))) / CharacterPrefabs.CapsuleRadius) + 1;

    const float GroundLength = 400f;
    const float RoadWidth = 9f;

    public static void Register() => SceneManager.RegisterScene(Name, () => Build(true));

    /// <summary>Builds the scene into the current world; without <paramref name="withScreens"/> the screens' root is left out.</summary>
    internal static void Build(bool withScreens)
    {
        RoadVisuals.ApplyOutdoorLook();
        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        light.color = Color.FromHex("#FFF3DF");
        RoadVisuals.Ground(GroundLength, RoadWidth);

        new GameObject("Sound Manager").AddComponent<SoundManager>();
        new GameObject("Level Manager").AddComponent<LevelManager>();

        var player = Player();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        var follow = camera.AddComponent<CameraFollow>();
        follow.player = player.transform;

        var flow = new GameObject("Level Controller").AddComponent<LevelController>();
        flow.cameraController = follow;
        flow.player = player;
        flow.timeWaitEndLevelFight = LevelController.ResultScreenDelay;
        flow.timeWaitEndLevelRun = LevelController.FailureAdDelay;
        if (!AdsManager.Instance)
            AdsTemplates.AddToScene();

        if (withScreens)
            AddScreens();

        new GameObject("Link Report").AddComponent<LinkReport>();
    }

    static void AddScreens()
    {
        if (Resources.Load<GameObject>(GameUIPath) is { } screens)
            EngineObject.Instantiate(screens).name = "Game UI";
        else
            Debug.LogWarning("No template \"" + GameUIPath + "\"; the game runs without its screens");
    }

    static GameObject Player()
    {
        var player = new GameObject("Player");
        var follower = player.AddComponent<SplineFollower>();
        follower.followSpeed = RunSpeed;
        follower.follow = false;
        player.AddComponent<PathFollower>();
        var steering = player.AddComponent<PlayerMoveHorizontal>();
        steering.maxXOffsetLeft = RoadHalfWidth;
        steering.maxXOffsetRight = RoadHalfWidth;
        player.AddComponent<PlayerController>();
        CharacterUIManager.Create(player.transform);

        var holder = new GameObject("Character Manager");
        holder.transform.SetParent(player.transform, false);
        holder.transform.localPosition = Vector3.Zero;
        var crowd = holder.AddComponent<CharacterManager>();
        crowd.maxRandomPositionRadius = CrowdSearchRings;
        var formation = holder.AddComponent<CrowdFormation>();
        formation.halfWidth = RoadHalfWidth;
        formation.ahead = CrowdAhead;
        formation.behind = CrowdBehind;
        crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Melee));
        crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Range));
        return player;
    }

    /// <summary>Made last, so its start follows everyone's: by then every link of the scene has its owner.</summary>
    sealed class LinkReport : Component
    {
        protected override void Start() => GameLinks.ReportMissing();
    }
}
