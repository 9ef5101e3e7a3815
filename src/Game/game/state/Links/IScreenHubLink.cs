using System.Numerics;

namespace LevelSystem;

/// <summary>What the board and the battle ask of the screen hub: the coin-gift popup and its button.</summary>
public interface IScreenHubLink
{
    void OpenCoinGiftUI();

    /// <summary>The coin-gift button's world position, as the user-interface camera sees it.</summary>
    Vector3 GetCoinGiftButtonPosition();

    void SetEnableCoinGiftButton(bool flag);
}
