using System.Text.Json.Serialization;

namespace BattleBoardSystem;

/// <summary>An authored enemy formation: the enemies of one level and where each stands on the enemy half of the board.</summary>
public sealed class BattleFormation
{
    [JsonInclude]
    public List<FormationEnemy> enemies = new();
}

/// <summary>One enemy of a formation: its kind key ("melee", "range"), level and place (board units, +Z away from the player).</summary>
public sealed class FormationEnemy
{
    [JsonInclude]
    public string type = string.Empty;

    [JsonInclude]
    public int level;

    [JsonInclude]
    public float x;

    [JsonInclude]
    public float z;
}
