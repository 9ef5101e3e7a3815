using System.Text.Json.Serialization;

namespace DataSystem.LuckSpin;

/// <summary>
/// One slot of the lucky wheel: a "coin" slot pays <see cref="Multiplier"/> times the mean normal
/// character price, a "character" slot pays <see cref="Amount"/> characters.
/// </summary>
public sealed class LuckySpinRow
{
    [JsonInclude]
    int id;

    [JsonInclude]
    string itemName = string.Empty;

    [JsonInclude]
    float amount;

    [JsonInclude]
    float multiplier;

    public LuckySpinRow()
    {
    }

    public LuckySpinRow(int id, string itemName, float amount, float multiplier)
    {
        this.id = id;
        this.itemName = itemName;
        this.amount = amount;
        this.multiplier = multiplier;
    }

    [JsonIgnore]
    public int Id => id;

    /// <summary>The prize's name, "coin" or "character" (<see cref="ItemNameExtension"/>).</summary>
    [JsonIgnore]
    public string ItemName => itemName;

    [JsonIgnore]
    public float Amount => amount;

    [JsonIgnore]
    public float Multiplier => multiplier;
}
