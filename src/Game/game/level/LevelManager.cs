using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.KeyCollectedData;
using Engine;
using Tavric.Utilities;

namespace LevelSystem;

/// <summary>
/// What belongs to the run being played rather than to the save data: the keys held, counting those
/// picked up in this run, and the surplus characters banked per kind. The level flow saves them when
/// a level ends and drops unsaved keys at every reload. Kept across scene loads; the first one wins.
/// </summary>
public sealed class LevelManager : Component
{
    readonly Dictionary<CharacterType, int> accumulateDict = new()
    {
        [CharacterType.Melee] = 0,
        [CharacterType.Range] = 0,
    };

    int currentKeyEarned;

    static LevelManager? instance;

    public static LevelManager? Instance => instance;

    public int GetCurrentLevel() => LevelDI.GetCurrentLevel();

    public void SetCurrentLevel(int level) => LevelDI.SetCurrentLevel(level);

    public void AddAccumulateCharacter(CharacterType ct, int numberAdded)
    {
        if (IsBanked(ct))
            accumulateDict[ct] += numberAdded;
    }

    public void SetCurrentAccumulateCharacter(CharacterType ct, int newNumber)
    {
        if (IsBanked(ct))
            accumulateDict[ct] = newNumber;
    }

    /// <summary>The banked count held in memory; 0 for a kind that is never banked.</summary>
    public int GetCurrentAccumulateCharacterNumber(CharacterType ct) => IsBanked(ct) ? accumulateDict[ct] : 0;

    /// <summary>Takes characters from the bank, never below zero.</summary>
    public void MinusAccumulateCharacter(CharacterType ct, int numberMinus)
    {
        if (IsBanked(ct))
            accumulateDict[ct] = Math.Max(accumulateDict[ct] - numberMinus, 0);
    }

    public int GetSavedAccumulateCharacterNumber(CharacterType ct) => LevelDI.GetCurrentAccumulateCharacter(ct);

    public void SaveAccumulateCharacter()
    {
        foreach (var (ct, count) in accumulateDict)
            LevelDI.SetAccumulateCharacter(ct, count);
    }

    /// <summary>
    /// Writes the board's cells and the banked counts to the save data, so that what is on the board and
    /// what the coins paid for always agree on disk.
    /// </summary>
    public void SaveBoardAndBank()
    {
        BattleBoardManager.Instance?.SaveMergeBoard(true);
        SaveAccumulateCharacter();
    }

    /// <summary>The buy price of a character of the kind: the normal price at level 0, the premium price above it.</summary>
    public float GetCurrentCharacterPrice(CharacterType ct, int level) =>
        level <= 0 ? LevelDI.GetAccumulatePrice(ct) : LevelDI.GetAccumulatePremiumPrice(ct);

    public void IncreaseCharacterPrice(CharacterType ct, int level)
    {
        if (level <= 0)
            LevelDI.IncreasePrice(ct);
        else
            LevelDI.IncreasePremiumPrice(ct);
    }

    /// <summary>Counts keys picked up in this run, up to the maximum; false, with nothing changed, when the keys are full.</summary>
    public bool PlusKey(int numberAdded)
    {
        if (currentKeyEarned == KeyCollectedDI.maxKeyNumber)
            return false;
        currentKeyEarned = Math.Min(currentKeyEarned + numberAdded, KeyCollectedDI.maxKeyNumber);
        return true;
    }

    /// <summary>Saves the keys picked up in this run; the saved count never goes down here.</summary>
    public void SaveKeyEarned()
    {
        var newKeys = currentKeyEarned - KeyCollectedDI.GetKeyNumber();
        if (newKeys > 0)
            KeyCollectedDI.PlusKey(newKeys);
    }

    /// <summary>Drops the keys of a run that was not won.</summary>
    public void ResetKeyEarned() => currentKeyEarned = KeyCollectedDI.GetKeyNumber();

    public void MinusKeyInstant(int amount) => KeyCollectedDI.MinusKey(amount);

    /// <summary>The nine coin prizes of the lucky box, scaled by the mean normal price of the two kinds.</summary>
    public List<float> GetListLuckyBoxPrize()
    {
        var a = (LevelDI.GetAccumulatePrice(CharacterType.Melee) + LevelDI.GetAccumulatePrice(CharacterType.Range)) * 0.5f;
        return [0.25f * a, 0.5f * a, 0.5f * a, a, a + a, 4f * a, 4f * a, 4f * a, 5f * a];
    }

    public void IncreaseAttemptNumber() => LevelDI.IncreaseAttemptNumber();

    public void ResetAttemptNumber() => LevelDI.ResetAttemptNumber();

    public void IncreaseTimeStartLevel() => LevelDI.IncreaseTimeStartLevel();

    public int GetTimeStartLevel() => LevelDI.GetTimeStartLevel();

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        accumulateDict[CharacterType.Melee] = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee);
        accumulateDict[CharacterType.Range] = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range);
        currentKeyEarned = KeyCollectedDI.GetKeyNumber();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    bool IsBanked(CharacterType ct)
    {
        if (accumulateDict.ContainsKey(ct))
            return true;
        Debug.LogError("Character type " + ct + " has no banked characters");
        return false;
    }
}
