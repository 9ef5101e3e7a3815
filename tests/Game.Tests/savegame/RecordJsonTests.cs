/*
 * Fixes the JSON text of save records on both sides: SGJsonWriter must produce exactly these
 * characters, and SGJsonReader must take them back, along with some forms the writer does not use.
 * Numbers are doubles, objects are SGJsonObject with ordered members, and lists are List<object?>.
 * Bad input has to end in a FormatException.
 */
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class RecordJsonTests
{
    /// <summary>
    /// The float 0.1 widens to 0.10000000149011612 and is cut to 15 digits. A 16-digit integer is
    /// rounded and gets an exponent, so whole numbers beyond 15 digits do not survive exactly.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(-7d, "-7")]
    [InlineData(101d, "101")]
    [InlineData(0.1f, "0.100000001490116")]
    [InlineData(1.5d, "1.5")]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456789012345d, "123456789012345")]
    [InlineData(1234567890123456d, "1.23456789012346E+15")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void Numbers_have_fifteen_significant_digits(double value, string expected)
    {
        Assert.Equal(expected, SGJsonWriter.Write(value));
    }

    /// <summary>
    /// The slash, accented letters and U+2028 stay as they are; control characters without a short
    /// escape become four hex digits.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("q\"b\\s/", "\"q\\\"b\\\\s/\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001F\"")]
    [InlineData("đã login ☃ \u2028", "\"đã login ☃ \u2028\"")]
    public void Strings_use_only_the_short_escapes_and_uppercase_hex(string value, string expected)
    {
        var written = SGJsonWriter.Write(value);

        Assert.Equal(expected, written);
        Assert.Equal(value, SGJsonReader.Parse(written));
    }

    [Fact]
    public void Objects_are_compact_and_keep_member_order()
    {
        var inner = new SGJsonObject();
        // "z" goes in before "a", so a writer that sorted its members would fail.
        inner.Add("z", 1d);
        inner.Add("a", null);
        var record = new SGJsonObject();
        record.Add("b", "x");
        record.Add("a", inner);
        record.Add("list", new List<object?> { true, false, 2d });

        var text = SGJsonWriter.Write(record);

        Assert.Equal("{\"b\":\"x\",\"a\":{\"z\":1,\"a\":null},\"list\":[true,false,2]}", text);
        Assert.Equal(text, SGJsonWriter.Write(SGJsonReader.Parse(text)));
    }

    [Theory]
    [InlineData("NaN", double.NaN)]
    [InlineData("Infinity", double.PositiveInfinity)]
    [InlineData("-Infinity", double.NegativeInfinity)]
    [InlineData("-0.5e+2", -50d)]
    [InlineData(" 1E-05 ", 0.00001)]
    public void The_reader_takes_every_number_the_writer_makes(string text, double expected)
    {
        Assert.Equal(expected, (double)SGJsonReader.Parse(text)!);
    }

    [Fact]
    public void The_reader_takes_white_space_and_all_escapes()
    {
        // Takes an escaped slash and lowercase hex, neither of which the writer produces.
        var value = (SGJsonObject)SGJsonReader.Parse(" {\n \"k\" : \"a\\/b\\u00e9\\u0041\" , \"n\" : [ ] }\r\n")!;

        Assert.Equal("a/béA", value.Members[0].Value);
        Assert.Empty((List<object?>)value.Members[1].Value!);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("\"open")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("01x")]
    [InlineData("-")]
    [InlineData("1.")]
    [InlineData("nul")]
    [InlineData("{} {}")]
    [InlineData("\u0000\u0001garbage")]
    public void Damaged_text_raises_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => SGJsonReader.Parse(text));
    }

    [Fact]
    public void Absurd_nesting_is_refused_without_exhausting_the_stack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the
        // reader has to stop at a depth of its own.
        Assert.Throws<FormatException>(() => SGJsonReader.Parse(new string('[', 100_000)));
    }
}
