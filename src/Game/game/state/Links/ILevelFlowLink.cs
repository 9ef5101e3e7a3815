using CharacterSystem;

namespace LevelSystem;

/// <summary>What the crowd, the road's pieces, the board and the battle ask of the level flow.</summary>
public interface ILevelFlowLink
{
    /// <summary>The phase of the level being played.</summary>
    GameState gameState { get; }

    /// <summary>A key was picked up on the road.</summary>
    void OnKeyCollected(int numberCollected);

    /// <summary>The crowd climbs or drops a height step; the camera follows.</summary>
    void ChangeHeightCamera(float offsetAdded, float jumpPower, float duration);

    /// <summary>A merge made a character of a level never reached before.</summary>
    void OnUnlockNewCharacter(CharacterType ct, int level);
}
