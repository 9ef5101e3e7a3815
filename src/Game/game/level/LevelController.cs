using CharacterSystem;
using Engine;

namespace LevelSystem;

/// <summary>The scene's level driver: loads the saved level's map, waits for the tap, runs, merges, fights and pays.</summary>
public sealed class LevelController : Component, ILevelFlowLink
{
    public static LevelController? Instance { get; private set; }

    public GameState gameState { get; private set; }

    public GameObject? currentMap;

    public void StartLevel()
    {
    }

    public void PauseRunning()
    {
    }

    public void StartFight()
    {
    }

    public void RetryLevel()
    {
    }

    public void StartNextLevel(bool forceStart)
    {
    }

    public void OnKeyFull()
    {
    }

    public void SetEnableMerge(bool flag)
    {
    }

    public void OnKeyCollected(int numberCollected)
    {
    }

    public void OnUnlockNewCharacter(CharacterType ct, int level)
    {
    }

    public void ChangeHeightCamera(float offsetAdded, float jumpPower, float duration)
    {
    }

    public void LoadLevel(int level, bool pauseGameAfterLoad)
    {
    }

    public void WaitInput()
    {
    }

    public void PauseGame()
    {
    }

    public void ContinueGame()
    {
    }
}
