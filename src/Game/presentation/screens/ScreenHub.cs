using System.Numerics;
using Engine;

namespace UI;

/// <summary>The screen hub's operations that the merge board and the battle call (the coin gift and its button).</summary>
public interface IScreenHub
{
    void OpenCoinGiftUI();

    /// <summary>The coin-gift button's position as the user-interface camera sees it.</summary>
    Vector3 GetCoinGiftButtonPosition();

    void SetEnableCoinGiftButton(bool enable);
}

/// <summary>
/// Where the game code reaches the screen hub and the user-interface camera. The hub registers itself
/// here; while none has, the calls that need it do nothing.
/// </summary>
public static class ScreenHub
{
    public static IScreenHub? Current { get; set; }

    /// <summary>The camera that draws the user interface; none for a screen-space overlay, whose positions are screen points.</summary>
    public static Camera? GuiCamera { get; set; }
}
