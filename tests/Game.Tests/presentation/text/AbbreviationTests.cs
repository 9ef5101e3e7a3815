/*
 * Pins the text that BigIntegerExtension makes from big numbers for screens and analytics,
 * together with the division and the float multiplication it offers. The methods are static and
 * need no host, so the tests compare results directly.
 */
using System.Numerics;
using Tavric.Utilities;

namespace Game.Tests.Text;

public class AbbreviationTests
{
    /// <summary>
    /// The decimal is cut, never rounded up: 999999 is 999.999 thousands and shows 999.9K, not
    /// 1000K. 1099 gives 1.0, whose zero is trimmed to 1K. Past 999.9T the suffixes stack, so
    /// 1500000000000000 is 1.5KT. A negative number is left unshortened.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1099", "1K")]
    [InlineData("1100", "1.1K")]
    [InlineData("12345", "12.3K")]
    [InlineData("999999", "999.9K")]
    [InlineData("1000000", "1M")]
    [InlineData("1234567", "1.2M")]
    [InlineData("999999999", "999.9M")]
    [InlineData("1000000000", "1B")]
    [InlineData("1999999999", "1.9B")]
    [InlineData("1000000000000", "1T")]
    [InlineData("999999999999999", "999.9T")]
    [InlineData("1500000000000000", "1.5KT")]
    [InlineData("1234567000000000000", "1.2MT")]
    [InlineData("1000000000000000000000", "1BT")]
    [InlineData("-5000", "-5000")]
    public void Screens_show_one_truncated_decimal(string number, string expected) =>
        Assert.Equal(expected, BigIntegerExtension.Abbreviated(BigInteger.Parse(number)));

    /// <summary>
    /// Trimming removes only trailing zeros, so 1050 with two decimals stays 1.05K. Keeping 0
    /// decimals drops the point as well: 1500 becomes 1K.
    /// </summary>
    [Theory]
    [InlineData("1000", 1, false, "1.0K")]
    [InlineData("1000000000000000", 1, false, "1.0KT")]
    [InlineData("12345", 2, true, "12.34K")]
    [InlineData("1050", 2, true, "1.05K")]
    [InlineData("1500", 0, true, "1K")]
    [InlineData("1001", 3, true, "1.001K")]
    public void Kept_decimals_and_zero_trimming(string number, int keep, bool trim0, string expected) =>
        Assert.Equal(expected, BigIntegerExtension.Abbreviated(BigInteger.Parse(number), keep, trim0));

    [Fact]
    public void Analytics_step_gives_parts_of_one_division()
    {
        BigIntegerExtension.AbbreviatedAnalytics(new BigInteger(1_234_567), 2, false, out var integer, out var decimals, out var symbol);

        Assert.Equal(("1", "23", "M"), (integer, decimals, symbol));
    }

    /// <summary>
    /// The decimals are digits in text form, so they need their leading zeros: 7 / 1000 to three
    /// places is "0" and "007". The minus sign goes on the integer part, even when that is zero,
    /// which gives "-0" for -7.
    /// </summary>
    [Theory]
    [InlineData(5, 1000, 1, "0", "0")]
    [InlineData(-1500, 1000, 1, "-1", "5")]
    [InlineData(7, 1000, 3, "0", "007")]
    [InlineData(-7, 1000, 3, "-0", "007")]
    [InlineData(-123, 1000, 3, "-0", "123")]
    [InlineData(-1234, 1000, 3, "-1", "234")]
    public void Division_of_small_and_negative_numbers_keeps_leading_zeros(int number, int divisor, int keep, string integer, string decimals)
    {
        BigIntegerExtension.DivideKeepDecimalPart(number, divisor, keep, false, out var integerPart, out var decimalPart);

        Assert.Equal((integer, decimals), (integerPart, decimalPart));
    }

    /// <summary>
    /// The product is cut toward zero: 999 × 0.5 is 499.5 and gives 499.
    /// </summary>
    [Theory]
    [InlineData(1000, 1.5f, 1500)]
    [InlineData(1000, 0.1f, 100)]
    [InlineData(999, 0.5f, 499)]
    [InlineData(1000, -2.25f, -2250)]
    public void Multiply_by_a_float_is_exact_to_its_decimal_form(int number, float factor, int expected) =>
        Assert.Equal(new BigInteger(expected), BigIntegerExtension.Multiply(number, factor));
}
