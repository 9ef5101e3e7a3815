/*
 * Serves combat stats from one shared table indexed by kind, then level. Each stat getter goes
 * through GetRowOrLog to the inherited GetRowById, which loads and indexes the asset on first use.
 * A missing row reads as 0, which callers cannot tell from an authored 0.
 */
using CharacterSystem;
using Engine;
using Tavric.DataTableSystem.SoTableSystem;

namespace GameDataTable.CharacterCombat;

/// <summary>Combat stats by character kind and level (0 to <see cref="maxCharacterLevel"/>).</summary>
public sealed class CharacterCombatTable : SoTableTwoId<CharacterCombatTable, CharacterCombatRow, CharacterType, int>
{
    public const int maxCharacterLevel = 10;

    protected override string InstancePath => "Database/Character Combat Table";

    public static float GetHealth(CharacterType type, int level) => GetRowOrLog(type, level)?.Health ?? 0f;

    public static float GetDamagePerHit(CharacterType type, int level) => GetRowOrLog(type, level)?.DamagePerHit ?? 0f;

    public static float GetSecondsPerHits(CharacterType type, int level) => GetRowOrLog(type, level)?.SecondsBetweenHits ?? 0f;

    public static float GetCoinReward(CharacterType type, int level) => GetRowOrLog(type, level)?.CoinReward ?? 0f;

    protected override (CharacterType id1, int id2) GetRowId(CharacterCombatRow row) => (row.CharacterType, row.Level);

    /// <summary>
    /// GetRowById is silent on a missing id, so the miss is reported here, once per distinct
    /// message until ResetInstance clears the record.
    /// </summary>
    static CharacterCombatRow? GetRowOrLog(CharacterType type, int level)
    {
        var row = GetRowById(type, level);
        if (row == null)
            LogOnce("can't find this row " + type + IdText(level));
        return row;
    }
}
