using Engine;

namespace DataSystem.LuckSpin;

/// <summary>Maps prize kinds to the names the wheel's table uses, and back.</summary>
public static class ItemNameExtension
{
    const string NotAvailable = "item name not available ";

    static readonly Dictionary<ItemNameType, string> TypeToName = new()
    {
        [ItemNameType.Null] = string.Empty,
        [ItemNameType.Coin] = "coin",
        [ItemNameType.Character] = "character",
    };

    static readonly Dictionary<string, ItemNameType> NameToType = new(StringComparer.Ordinal)
    {
        [string.Empty] = ItemNameType.Null,
        ["coin"] = ItemNameType.Coin,
        ["character"] = ItemNameType.Character,
    };

    public static ItemNameType FromString(string? name)
    {
        if (name != null && NameToType.TryGetValue(name, out var type))
            return type;
        Debug.LogError(NotAvailable + name);
        return ItemNameType.Null;
    }

    public static string ToString(ItemNameType type)
    {
        if (TypeToName.TryGetValue(type, out var name))
            return name;
        Debug.LogError(NotAvailable + type);
        return string.Empty;
    }
}
