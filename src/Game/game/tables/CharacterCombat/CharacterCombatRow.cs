/*
 * Carries one row of combat numbers, which the JSON serializer reads and writes through the
 * private fields marked JsonInclude; the read-only properties are ignored, so each value is stored
 * once. The kind is held as text and converted by CharacterTypeExtension on each read.
 * CharacterCombatTable uses that kind together with the level as the row's id, so the pair must be
 * unique in the table.
 */
using System.Text.Json.Serialization;
using CharacterSystem;

namespace GameDataTable.CharacterCombat;

/// <summary>The fighting stats of one character kind at one level.</summary>
public sealed class CharacterCombatRow
{
    [JsonInclude]
    string type = string.Empty;

    [JsonInclude]
    int level;

    [JsonInclude]
    float damagePerHit;

    [JsonInclude]
    float health;

    [JsonInclude]
    float secondsBetweenHits;

    [JsonInclude]
    float coinReward;

    public CharacterCombatRow()
    {
    }

    public CharacterCombatRow(CharacterType characterType, int level, float damagePerHit, float health, float secondsBetweenHits, float coinReward)
    {
        // A null key is stored as empty text, because the field is declared non-nullable.
        type = CharacterTypeExtension.ToString(characterType) ?? string.Empty;
        this.level = level;
        this.damagePerHit = damagePerHit;
        this.health = health;
        this.secondsBetweenHits = secondsBetweenHits;
        this.coinReward = coinReward;
    }

    /// <summary>The row's kind, read from its text key each time.</summary>
    [JsonIgnore]
    public CharacterType CharacterType => CharacterTypeExtension.FromString(type);

    [JsonIgnore]
    public int Level => level;

    [JsonIgnore]
    public float DamagePerHit => damagePerHit;

    [JsonIgnore]
    public float Health => health;

    [JsonIgnore]
    public float SecondsBetweenHits => secondsBetweenHits;

    [JsonIgnore]
    public float CoinReward => coinReward;
}
