namespace DataSystem.LuckSpin;

/// <summary>Maps prize kinds to the names the wheel's table uses, and back.</summary>
public static class ItemNameExtension
{
    static readonly TextKeyMap<ItemNameType> Names = new(
        "item name not available ",
        ItemNameType.Null,
        (ItemNameType.Null, string.Empty),
        (ItemNameType.Coin, "coin"),
        (ItemNameType.Character, "character"));

    public static ItemNameType FromString(string? name) => Names.FromKey(name);

    public static string ToString(ItemNameType type) => Names.ToKey(type);
}
