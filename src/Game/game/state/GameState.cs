namespace LevelSystem;

/// <summary>The phase of the level being played; only the level flow changes it.</summary>
public enum GameState
{
    WaitInput = 0,
    Run = 1,
    Merge = 2,
    Fight = 3,
}
