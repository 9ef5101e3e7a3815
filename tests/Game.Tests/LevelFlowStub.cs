using CharacterSystem;
using LevelSystem;
using Phase = LevelSystem.GameState;

namespace Game.Tests;

/// <summary>
/// A stand-in level flow for scenes that have none: the phase comes from a callback, and what the road
/// and the board tell the flow is recorded.
/// </summary>
internal sealed class LevelFlowStub : ILevelFlowLink
{
    readonly Func<Phase> phase;

    LevelFlowStub(Func<Phase> phase) => this.phase = phase;

    public readonly List<int> keys = new();
    public readonly List<(float height, float power, float duration)> climbs = new();
    public readonly List<(CharacterType, int)> unlocked = new();

    public Phase gameState => phase();

    /// <summary>Links a stub whose phase is read from <paramref name="phase"/> at each ask.</summary>
    public static LevelFlowStub Install(Func<Phase> phase)
    {
        var stub = new LevelFlowStub(phase);
        GameLinks.LevelFlow.Set(stub);
        return stub;
    }

    public static LevelFlowStub Install(Phase phase) => Install(() => phase);

    public void OnKeyCollected(int numberCollected) => keys.Add(numberCollected);

    public void ChangeHeightCamera(float offsetAdded, float jumpPower, float duration) => climbs.Add((offsetAdded, jumpPower, duration));

    public void OnUnlockNewCharacter(CharacterType ct, int level) => unlocked.Add((ct, level));
}
