using System.Numerics;
using Tavric.Utilities;

namespace UI;

/// <summary>The popups' coin texts: the amount truncated to a whole number, abbreviated ("1.2K").</summary>
internal static class CoinText
{
    public static string Of(decimal amount) => BigIntegerExtension.Abbreviated(new BigInteger(decimal.Truncate(amount)));

    public static string Of(float amount) => Of(float.IsFinite(amount) ? (decimal)MathF.Truncate(amount) : 0m);
}
