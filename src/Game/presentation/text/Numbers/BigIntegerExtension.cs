using System.Globalization;
using System.Numerics;

namespace Tavric.Utilities;

/// <summary>
/// Short forms of big counts for the screens: below 1000 in full, above it divided by the largest of
/// K, M, B, T that fits, decimals truncated; a part still 1000 or more is shortened again ("1.5KT").
/// </summary>
public static class BigIntegerExtension
{
    /// <summary>One step of the shortening table: the divisor and the symbol written after the result.</summary>
    public sealed class AbbreviatedData
    {
        public BigInteger number;
        public string symbol = string.Empty;

        public AbbreviatedData()
        {
        }

        public AbbreviatedData(string number, string symbol)
        {
            this.number = BigInteger.Parse(number, CultureInfo.InvariantCulture);
            this.symbol = symbol;
        }
    }

    static readonly List<AbbreviatedData> listAbbreviated =
    [
        new("1000", "K"),
        new("1000000", "M"),
        new("1000000000", "B"),
        new("1000000000000", "T"),
    ];

    /// <summary>The form every screen shows: one decimal, trailing zeros dropped.</summary>
    public static string Abbreviated(BigInteger number) => Abbreviated(number, 1, true);

    public static string Abbreviated(BigInteger number, int numberDecimalPartWantKeep) => Abbreviated(number, numberDecimalPartWantKeep, true);

    public static string Abbreviated(BigInteger number, int numberDecimalPartWantKeep, bool trim0)
    {
        AbbreviatedAnalytics(number, numberDecimalPartWantKeep, trim0, out var integerPart, out var decimalPart, out var symbol);
        var value = BigInteger.Parse(integerPart, CultureInfo.InvariantCulture);

        // Past the largest symbol the integer part is itself shortened; only the last step's decimals survive.
        while (value >= listAbbreviated[0].number)
        {
            AbbreviatedAnalytics(value, numberDecimalPartWantKeep, trim0, out integerPart, out decimalPart, out var outer);
            value = BigInteger.Parse(integerPart, CultureInfo.InvariantCulture);
            symbol = outer + symbol;
        }

        return decimalPart.Length == 0 ? integerPart + symbol : integerPart + "." + decimalPart + symbol;
    }

    /// <summary>The integer part, kept decimals and symbol of one shortening step.</summary>
    public static void AbbreviatedAnalytics(BigInteger number, int numberDecimalPartWantKeep, bool trim0, out string integerPart, out string decimalPart, out string abbreviatedSymbol)
    {
        if (number < listAbbreviated[0].number)
        {
            integerPart = number.ToString(CultureInfo.InvariantCulture);
            decimalPart = string.Empty;
            abbreviatedSymbol = string.Empty;
            return;
        }

        var chosen = listAbbreviated[^1];
        for (var i = 1; i < listAbbreviated.Count; i++)
        {
            if (listAbbreviated[i].number > number)
            {
                chosen = listAbbreviated[i - 1];
                break;
            }
        }

        DivideKeepDecimalPart(number, chosen.number, numberDecimalPartWantKeep, trim0, out integerPart, out decimalPart);
        abbreviatedSymbol = chosen.symbol;
    }

    /// <summary>number ÷ divisor truncated to the kept decimals, as integer and decimal texts.</summary>
    public static void DivideKeepDecimalPart(BigInteger number, BigInteger divisor, int numberDecimalPartWantKeep, bool trim0, out string integerPart, out string decimalPart)
    {
        var keep = Math.Max(0, numberDecimalPartWantKeep);
        var scaled = keep == 0 ? number : number * BigInteger.Pow(10, keep);
        var digits = BigInteger.Divide(scaled, divisor).ToString(CultureInfo.InvariantCulture);

        // A quotient shorter than the kept decimals (a small or negative number) gets its leading zeros.
        var negative = digits.StartsWith('-');
        var magnitude = negative ? digits[1..] : digits;
        if (magnitude.Length <= keep)
            magnitude = magnitude.PadLeft(keep + 1, '0');

        decimalPart = magnitude[^keep..];
        if (trim0)
            decimalPart = decimalPart.TrimEnd('0');
        integerPart = (negative ? "-" : string.Empty) + magnitude[..^keep];
    }

    /// <summary>The integer part as a number, the kept decimals as text.</summary>
    public static BigInteger DivideKeepDecimalPart(BigInteger number, BigInteger divisor, int numberDecimalPartWantKeep, bool trim0, out string decimalPart)
    {
        DivideKeepDecimalPart(number, divisor, numberDecimalPartWantKeep, trim0, out var integerPart, out decimalPart);
        return BigInteger.Parse(integerPart, CultureInfo.InvariantCulture);
    }

    /// <summary>number × multiply, exact as far as the float's decimal form goes, truncated.</summary>
    public static BigInteger Multiply(BigInteger number, float multiply)
    {
        GetFraction(multiply, out var numerator, out var denominator);
        return BigInteger.Divide(number * numerator, denominator);
    }

    /// <summary>The float as numerator / 10^scale of its decimal form (at most 7 significant digits).</summary>
    public static void GetFraction(float value, out BigInteger numerator, out BigInteger denominator)
    {
        var exact = (decimal)value;
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(exact, bits);
        var mantissa = ((BigInteger)(uint)bits[2] << 64) | ((BigInteger)(uint)bits[1] << 32) | (uint)bits[0];
        numerator = exact < 0 ? -mantissa : mantissa;
        denominator = BigInteger.Pow(10, exact.Scale);
    }
}
