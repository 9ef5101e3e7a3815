using System.Text.Json.Serialization;

namespace GameDataTable.LevelFailedInfo;

/// <summary>One tip for a player who just lost a level.</summary>
public sealed class LevelFailedInfoRow
{
    [JsonInclude]
    string id = string.Empty;

    [JsonInclude]
    string content = string.Empty;

    public LevelFailedInfoRow()
    {
    }

    public LevelFailedInfoRow(string id, string content)
    {
        this.id = id;
        this.content = content;
    }

    [JsonIgnore]
    public string Id => id;

    /// <summary>The tip as the player reads it.</summary>
    [JsonIgnore]
    public string Content => content;
}
