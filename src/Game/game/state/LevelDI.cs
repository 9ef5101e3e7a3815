using CharacterSystem;
using Engine;
using Tavric.SaveGameSystem;

namespace DataSystem;

/// <summary>
/// Campaign progress in the save data: the level, attempts, banked characters, buy prices,
/// unlocked character levels, and the reward rule. Nothing is cached; every call reads the save tree.
/// </summary>
public static class LevelDI
{
    public const string CampaignNodeKey = "campaignMode";
    public const string timeStartLevelKey = "timeStarLevel";
    public const string currentLevelKey = "currentLevel";
    public const string attemptNumberKey = "attemptNumber";
    public const string accumulateMergeCharacterKey = "accumulateMergeCharacter";
    public const string accumulateCharacterPriceKey = "accumulateCharacterPrice";
    public const string accumulatePremiumCharacterPriceKey = "accumulatePremiumCharacterPrice";
    public const string maxLevelUnlockedKey = "maxCharacterLevelUnlocked";

    public const int defaultLevel = 1;
    public const float defaultPrice = 100f;
    public const float priceStep = 305f;
    public const float defaultPremiumPrice = 160000f;
    public const float premiumPriceMultiplier = 1.5f;
    public const float defaultReward = 300f;
    public const float rewardStep = 200f;

    static SGNode LevelNode => SaveGame.Default[CampaignNodeKey];

    static SGNode timeStartLevel => LevelNode[timeStartLevelKey];

    static SGNode currentLevel => LevelNode[currentLevelKey];

    static SGNode attemptNumber => LevelNode[attemptNumberKey];

    static SGNode accumulateMergeCharacter => LevelNode[accumulateMergeCharacterKey];

    static SGNode accumulateCharacterPrice => LevelNode[accumulateCharacterPriceKey];

    static SGNode accumulatePremiumCharacterPrice => LevelNode[accumulatePremiumCharacterPriceKey];

    static SGNode maxLevelUnlocked => LevelNode[maxLevelUnlockedKey];

    public static int GetCurrentLevel() => currentLevel.GetInt(defaultLevel);

    public static void SetCurrentLevel(int level) => currentLevel.SetInt(level);

    public static int GetAttemptNumber() => attemptNumber.GetInt(0);

    public static void IncreaseAttemptNumber() => attemptNumber.SetInt(GetAttemptNumber() + 1);

    public static void ResetAttemptNumber() => attemptNumber.SetInt(0);

    public static int GetTimeStartLevel() => timeStartLevel.GetInt(0);

    public static void IncreaseTimeStartLevel() => timeStartLevel.SetInt(GetTimeStartLevel() + 1);

    /// <summary>The surplus characters of the kind banked at the end of earlier runs.</summary>
    public static int GetCurrentAccumulateCharacter(CharacterType ct) => TypeNode(accumulateMergeCharacter, ct)?.GetInt(0) ?? 0;

    public static void SetAccumulateCharacter(CharacterType ct, int newNumber) => TypeNode(accumulateMergeCharacter, ct)?.SetInt(newNumber);

    /// <summary>The normal buy price of the kind: 100, then 305 more after each purchase.</summary>
    public static float GetAccumulatePrice(CharacterType ct) => TypeNode(accumulateCharacterPrice, ct)?.GetFloat(defaultPrice) ?? defaultPrice;

    public static void IncreasePrice(CharacterType ct) => TypeNode(accumulateCharacterPrice, ct)?.SetFloat(GetAccumulatePrice(ct) + priceStep);

    /// <summary>The premium buy price of the kind: 160000, then half as much again after each purchase.</summary>
    public static float GetAccumulatePremiumPrice(CharacterType ct) =>
        TypeNode(accumulatePremiumCharacterPrice, ct)?.GetFloat(defaultPremiumPrice) ?? defaultPremiumPrice;

    public static void IncreasePremiumPrice(CharacterType ct) =>
        TypeNode(accumulatePremiumCharacterPrice, ct)?.SetFloat(GetAccumulatePremiumPrice(ct) * premiumPriceMultiplier);

    /// <summary>The highest level a character of the kind has reached by merging.</summary>
    public static int GetMaxLevelUnlocked(CharacterType ct) => TypeNode(maxLevelUnlocked, ct)?.GetInt(0) ?? 0;

    public static void SetMaxLevelUnlocked(CharacterType ct, int level) => TypeNode(maxLevelUnlocked, ct)?.SetInt(level);

    /// <summary>The coins for winning <paramref name="level"/>: 300 for level 1, then 200·(l−2) + 300 + 30·l².</summary>
    public static float GetReward(int level)
    {
        if (level == 1)
            return defaultReward;
        float l = level;
        return ((l - 2f) * rewardStep) + defaultReward + (l * 300f * l / 10f);
    }

    /// <summary>The kind's child of a per-kind node; null (logged) for a kind without a save key.</summary>
    static SGNode? TypeNode(SGNode parent, CharacterType ct)
    {
        var key = CharacterTypeExtension.ToString(ct);
        if (!string.IsNullOrEmpty(key))
            return parent[key];
        Debug.LogError("Character type " + ct + " has no save key under \"" + parent.Key + "\"; the default is used");
        return null;
    }
}
