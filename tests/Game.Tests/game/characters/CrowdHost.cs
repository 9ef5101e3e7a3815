using System.Numerics;
using CharacterSystem;
using Engine;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Characters;

/// <summary>
/// A game test host (with the dispatcher and a fresh save, as the game has them) with a player object at <see cref="PlayerPosition"/> carrying a crowd of the two
/// game templates and its counter, and a record of every count change. The crowd spawns its starting members at its
/// first frame, which <see cref="Start"/> has already run.
/// </summary>
internal sealed class CrowdHost : IDisposable
{
    const string SceneName = "Crowd Test Scene";

    /// <summary>Seconds per frame: a power of two, so clock sums are exact.</summary>
    public const float FrameDelta = 1f / 64f;

    public static readonly Vector3 PlayerPosition = new(2f, 0f, 5f);

    readonly GameTestHost test;

    CrowdHost(GameTestHost test, CharacterManager crowd)
    {
        this.test = test;
        Crowd = crowd;
        crowd.onCharacterNumberChange.AddListener(Changes.Add);
    }

    public EngineHost Host => test.Host;

    public CharacterManager Crowd { get; }

    /// <summary>The crowd counter, told of every count change.</summary>
    public CharacterUIManager Counter { get; private init; } = null!;

    public List<IntChangeData> Changes { get; } = new();

    /// <summary>Boots with a crowd of <paramref name="initial"/> members and the given placement bound.</summary>
    public static CrowdHost Start(int initial = 0, int maxRadius = 10, int seed = 7)
    {
        GameRandom.InitState(seed);
        LevelFlowStub.Install(Phase.Run);
        CharacterPrefabs.Register();
        CharacterManager? crowd = null;
        CharacterUIManager? counter = null;
        var test = GameTestHost.Start(
            SceneName,
            () =>
            {
                var player = new GameObject("Player");
                player.transform.position = PlayerPosition;
                var holder = new GameObject("Character Manager");
                holder.transform.SetParent(player.transform, false);
                crowd = holder.AddComponent<CharacterManager>();
                crowd.initialCharacterNumber = initial;
                crowd.maxRandomPositionRadius = maxRadius;
                crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Melee));
                crowd.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Range));
                counter = CharacterUIManager.Create(player.transform);
                var shown = counter;
                var members = crowd;
                crowd.onCharacterNumberChange.AddListener(d => shown.UpdateCharacterUI(d, members.GetCharacterCentreOffsetX()));
            },
            GameTestHost.DispatcherAndSave,
            FrameDelta);
        Tavric.SaveGameSystem.SaveGame.Login();
        var result = new CrowdHost(test, crowd!) { Counter = counter! };
        test.Step();
        return result;
    }

    public Character Member(int index) => Crowd.listCharacter[index];

    public void Dispose() => test.Dispose();
}
