using System.Numerics;
using CharacterSystem;
using Engine;
using LevelSystem;

namespace UI;

/// <summary>The game scene's screen hub: the only way the level flow opens and fills the game's screens.</summary>
public sealed class UIController : Component, IScreenHubLink
{
    public static UIController? Instance { get; private set; }

    public void OnLevelFinished(bool win, int level, float coinEarned)
    {
    }

    public void OnFailedLevel()
    {
    }

    public void ResetUI()
    {
    }

    public void OnKeyCollected(int numberCollected)
    {
    }

    public void GetInput_StartLevel()
    {
    }

    public void GetInput_PauseRunning()
    {
    }

    public void ButtonRetry_OnClick()
    {
    }

    public void ButtonNextLevel_OnClick(bool forceStart)
    {
    }

    public void ShowMergeUI()
    {
    }

    public void StartFightUI()
    {
    }

    public void OnKeyFull()
    {
    }

    public void OnUnlockNewCharacter(CharacterType ct, int level, float damage, float health)
    {
    }

    public void CloseUnlockNewCharacterUI()
    {
    }

    public void OpenLibrary()
    {
    }

    public void CloseLibrary()
    {
    }

    public void DoCoinFly(float coinStart, float coinEnd, bool loadNextLevel)
    {
    }

    public void OpenSpinUI()
    {
    }

    public void ActiveRatePopup()
    {
    }

    public void OpenCoinGiftUI()
    {
    }

    public void CloseCoinGiftUI()
    {
    }

    public Vector3 GetCoinGiftButtonPosition() => Vector3.Zero;

    public void SetEnableCoinGiftButton(bool flag)
    {
    }

    public void CheckHideUI()
    {
    }
}
