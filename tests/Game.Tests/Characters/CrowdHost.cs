using System.Numerics;
using CharacterSystem;
using Engine;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Characters;

/// <summary>
/// A headless scene (with the dispatcher, for the animation-event streams) with a player object at <see cref="PlayerPosition"/> carrying a crowd of the two
/// game templates, and a record of every count change. The crowd spawns its starting members at its
/// first frame, which <see cref="Start"/> has already run.
/// </summary>
internal sealed class CrowdHost : IDisposable
{
    const string SceneName = "Crowd Test Scene";

    /// <summary>Seconds per frame: a power of two, so clock sums are exact.</summary>
    public const float FrameDelta = 1f / 64f;

    public static readonly Vector3 PlayerPosition = new(2f, 0f, 5f);

    CrowdHost(EngineHost host, CharacterManager crowd)
    {
        Host = host;
        Crowd = crowd;
        crowd.onCharacterNumberChange.AddListener(Changes.Add);
    }

    public EngineHost Host { get; }

    public CharacterManager Crowd { get; }

    public List<IntChangeData> Changes { get; } = new();

    /// <summary>Boots with a crowd of <paramref name="initial"/> members and the given placement bound.</summary>
    public static CrowdHost Start(int initial = 0, int maxRadius = 10, int seed = 7)
    {
        TavricRx.ResetForTests();
        GameRandom.InitState(seed);
        CharacterManager.currentGameState = () => Phase.Run;
        CharacterPrefabs.Register();
        CharacterManager? crowd = null;
        SceneManager.RegisterScene(SceneName, () =>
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
        });
        var host = EngineHost.CreateHeadless(new HostOptions { HookFilter = m => m.DeclaringType == typeof(TavricRx), FrameDelta = FrameDelta });
        host.Boot(SceneName);
        var result = new CrowdHost(host, crowd!);
        host.Step();
        return result;
    }

    public Character Member(int index) => Crowd.listCharacter[index];

    public void Dispose()
    {
        Host.Dispose();
        TavricRx.ResetForTests();
        CharacterManager.currentGameState = () => Phase.WaitInput;
    }
}
