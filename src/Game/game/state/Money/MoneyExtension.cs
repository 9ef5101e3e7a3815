/*
 * Turns currency ids into MoneyType values and amounts into display text. The amount methods pick
 * a format by the separator flag and pass it through StringFormat, whose invariant culture keeps
 * "." and "," the same whatever the device's language.
 */
using System.Globalization;
using Engine;

namespace DataSystem.Money;

/// <summary>Currency names, icons and amount texts (at most two decimals, trailing zeros dropped).</summary>
public static class MoneyExtension
{
    /// <summary>
    /// Keys must be lower case, because FromString lower-cases the name before this case-sensitive
    /// lookup.
    /// </summary>
    public static readonly Dictionary<string, MoneyType> dictStringToType = new(StringComparer.Ordinal)
    {
        ["coin"] = MoneyType.Coin,
        ["gem"] = MoneyType.Gem,
    };

    /// <summary>
    /// "Coin" and "COIN" both give Coin; null is looked up as empty text, so it is logged and gives
    /// Null.
    /// </summary>
    public static MoneyType FromString(string? name)
    {
        var key = (name ?? string.Empty).ToLowerInvariant();
        if (dictStringToType.TryGetValue(key, out var type))
            return type;
        Debug.LogError("Chưa code loại money này: " + key);
        return MoneyType.Null;
    }

    /// <summary>The inline sprite tag of the currency's icon.</summary>
    public static string GetTextIcon(MoneyType type) => type switch
    {
        MoneyType.Coin => "<sprite=\"coin\" index=0>",
        MoneyType.Gem => "<sprite=\"gem\" index=0>",
        _ => " Null",
    };

    public static string StringFormat(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// The type does not affect the text: 1234.50 gives "1,234.5" with the separator, "1234.5"
    /// without.
    /// </summary>
    public static string ToString(MoneyType type, decimal amount, bool thousandsSeparator) =>
        StringFormat(thousandsSeparator ? "{0:#,##0.##}" : "{0:0.##}", amount);

    public static string ToStringWithIcon(MoneyType type, decimal amount, bool thousandsSeparator) =>
        StringFormat(thousandsSeparator ? "{0:#,##0.##}{1}" : "{0:0.##}{1}", amount, GetTextIcon(type));

    public static string ToStringWithIconReverse(MoneyType type, decimal amount, bool thousandsSeparator) =>
        StringFormat(thousandsSeparator ? "{1}{0:#,##0.##}" : "{1}{0:0.##}", amount, GetTextIcon(type));
}
