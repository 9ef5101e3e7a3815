/*
 * Checks how a node's typed getters and setters treat each kind of value, in memory and through
 * stored records. NodeOf prepares a node in a fresh database, and Read turns either a getter's
 * result or its error into text, so that one table can hold both. Tests that need a kind or a text
 * no setter would write open a hand-made record instead. Numbers convert between kinds, while text
 * and objects are refused with an InvalidOperationException.
 */
using System.Globalization;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class TypedValueTests
{
    // What each number getter reads from each kind of node: a value, or the error it raises.
    public static TheoryData<string, Func<SGNode>, string, string, string, string, string> Conversions => new()
    {
        // name, node, then what GetInt, GetLong, GetFloat, GetDecimal and GetBool read (or the error they raise)
        { "undefined", () => NodeOf(_ => { }), "0", "0", "0", "0", "False" },
        { "int -7", () => NodeOf(n => n.SetInt(-7)), "-7", "-7", "-7", "-7", "True" },
        { "int 0", () => NodeOf(n => n.SetInt(0)), "0", "0", "0", "0", "False" },
        { "bool true", () => NodeOf(n => n.SetBool(true)), "1", "1", "1", "1", "True" },
        { "float 2.9", () => NodeOf(n => n.SetFloat(2.9f)), "2", "2", "2.9", "2.9", "True" },
        { "float -2.9", () => NodeOf(n => n.SetFloat(-2.9f)), "-2", "-2", "-2.9", "-2.9", "True" },
        { "float 0.5", () => NodeOf(n => n.SetFloat(0.5f)), "0", "0", "0.5", "0.5", "False" },
        { "float 0.1", () => NodeOf(n => n.SetFloat(0.1f)), "0", "0", "0.1", "0.1", "False" },
        { "float NaN", () => NodeOf(n => n.SetFloat(float.NaN)), "0", "0", "NaN", "OverflowException", "False" },
        { "float 1e30", () => NodeOf(n => n.SetFloat(1e30f)), "2147483647", "9223372036854775807", "1E+30", "OverflowException", "True" },
        { "long 2^32+1", () => NodeOf(n => n.SetLong((1L << 32) + 1)), "1", "4294967297", "4.2949673E+09", "4294967297", "True" },
        { "long 2^32", () => NodeOf(n => n.SetLong(1L << 32)), "0", "4294967296", "4.2949673E+09", "4294967296", "False" },
        { "decimal 3e9", () => NodeOf(n => n.SetDecimal(3_000_000_000m)), "OverflowException", "3000000000", "3E+09", "3000000000", "OverflowException" },
        { "decimal -1.50", () => NodeOf(n => n.SetDecimal(-1.50m)), "-1", "-1", "-1.5", "-1.50", "True" },
        { "decimal 0.9", () => NodeOf(n => n.SetDecimal(0.9m)), "0", "0", "0.9", "0.9", "False" },
        { "string", () => NodeOf(n => n.SetString("5")), "Node value is not number", "Node value is not number", "Node value is not number", "Node value is not number", "Node value is not number" },
        { "date text", () => NodeOf(n => n.SetDateTime(DateTime.Now)), "Node value is not number", "Node value is not number", "Node value is not number", "Node value is not number", "Node value is not number" },
        { "object", () => NodeOf(n => _ = n["child"]), "Node value is not primitive", "Node value is not primitive", "Node value is not primitive", "Node value is not primitive", "Node value is not primitive" },
        // A kind no code knows only comes from a stored record.
        { "unnamed kind 77", () => MemoryStorage.Open("{\"childs\":{\"n\":{\"nType\":77}}}")["n"], "Not programmed for this value type yet: 77", "Not programmed for this value type yet: 77", "Not programmed for this value type yet: 77", "Not programmed for this value type yet: 77", "Not programmed for this value type yet: 77" },
    };

    /// <summary>
    /// Conversions cut towards zero: 2.9 reads as 2 and -2.9 as -2. Out of range the source kind
    /// decides: float 1e30 stops at the largest int, long 2^32 + 1 keeps its low 32 bits and gives
    /// 1, and decimal 3e9 overflows. In each row GetBool agrees with GetInt being non-zero, which
    /// is why 0.5 and 2^32 read as False and decimal 3e9 raises the same error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Number_getters_convert_between_kinds(string name, Func<SGNode> make, string asInt, string asLong, string asFloat, string asDecimal, string asBool)
    {
        var node = make();

        Assert.Equal(asInt, Read(() => node.GetInt()));
        Assert.Equal(asLong, Read(() => node.GetLong()));
        Assert.Equal(asFloat, Read(() => node.GetFloat()));
        Assert.Equal(asDecimal, Read(() => node.GetDecimal()));
        // The row's name is passed as the message, so a failure here tells which kind was being
        // read.
        Assert.True(asBool == Read(() => node.GetBool()), name);
    }

    [Fact]
    public void Properties_of_an_undefined_node_are_the_defaults()
    {
        var node = NodeOf(_ => { });

        Assert.Equal(0, node.IntValue);
        Assert.False(node.BoolValue);
        Assert.Equal(string.Empty, node.StringValue);
        Assert.Equal(0m, node.DecimalValue);
        Assert.Equal(DateTime.MinValue, node.DateTimeValue);
        // The undefined node reads as DateTime.MinValue, whose time is midnight, and so is the
        // time of the date given here.
        Assert.True(node.EqualsTime(new DateTime(2020, 1, 2)));
        Assert.True(node.IsPrimitive);
    }

    [Fact]
    public void Getters_of_an_undefined_node_return_the_default_given_and_of_a_set_node_the_value()
    {
        var never = NodeOf(_ => { });
        var moment = new DateTime(2024, 3, 5, 14, 7, 9);

        // Each default differs from what the type gives by itself, so a getter that ignored its
        // argument would show up.
        Assert.Equal(
            ("x", 5, 6L, 7.5f, 8.5m, true, moment, moment, moment),
            (never.GetString("x"), never.GetInt(5), never.GetLong(6L), never.GetFloat(7.5f), never.GetDecimal(8.5m), never.GetBool(true), never.GetDateTime(moment), never.GetDate(moment), never.GetTime(moment)));
        // A stored false or 0 must win over the default; only an undefined node falls back to it.
        Assert.False(NodeOf(n => n.SetBool(false)).GetBool(true));
        Assert.False(NodeOf(n => n.SetInt(0)).GetBool(true));
    }

    /// <summary>
    /// Each failing row changes one part of the time. The node holds a time without a date and the
    /// argument has an unrelated date and 500 milliseconds, so neither of those may count.
    /// </summary>
    [Theory]
    [InlineData(14, 7, 9, true)]
    [InlineData(15, 7, 9, false)]
    [InlineData(14, 8, 9, false)]
    [InlineData(14, 7, 10, false)]
    public void Equals_time_compares_hour_minute_and_second(int hour, int minute, int second, bool equal)
    {
        var node = NodeOf(n => n.SetString("14:07:09"));

        Assert.Equal(equal, node.EqualsTime(new DateTime(1999, 9, 9, hour, minute, second, 500)));
    }

    [Theory]
    [InlineData("int", "Node value is not string")]
    [InlineData("object", "Node value is not string")]
    public void Text_getters_refuse_other_kinds(string kind, string error)
    {
        // Reading a child is enough to turn the new node into an object.
        var node = NodeOf(n =>
        {
            if (kind == "int")
                n.SetInt(1);
            else
                _ = n["x"];
        });

        Assert.Equal(error, Assert.Throws<InvalidOperationException>(() => node.GetString("x")).Message);
        // Dates are stored as text, so the date getter refuses other kinds with the same message
        // as GetString.
        Assert.Equal(error, Assert.Throws<InvalidOperationException>(() => node.DateTimeValue).Message);
    }

    /// <summary>
    /// The text has the day first, so 05-03-2024 is 5 March. It has no room for milliseconds or for
    /// the kind of clock, so 750 ms and Utc go in, and whole seconds with Unspecified come out.
    /// </summary>
    [Fact]
    public void Date_setters_write_the_fixed_forms_without_fractions()
    {
        var moment = new DateTime(2024, 3, 5, 14, 7, 9, 750, DateTimeKind.Utc);
        var node = NodeOf(_ => { });

        node.SetDateTime(moment);
        Assert.Equal("05-03-2024 14:07:09", node.StringValue);
        Assert.Equal(new DateTime(2024, 3, 5, 14, 7, 9), node.DateTimeValue);
        Assert.Equal(DateTimeKind.Unspecified, node.DateTimeValue.Kind);

        node.SetDate(moment);
        Assert.Equal("05-03-2024", node.StringValue);
        node.SetTime(moment);
        Assert.Equal("14:07:09", node.StringValue);
        // Day, month and year are padded with zeros, down to year 1.
        node.SetDateTime(new DateTime(1, 1, 1, 0, 0, 0));
        Assert.Equal("01-01-0001 00:00:00", node.StringValue);
    }

    /// <summary>
    /// The getters accept any of the three stored forms and fill in what is missing: a date without
    /// a time is midnight, and a time without a date falls on the current day. DateValue then cuts
    /// the time off. The empty text is no error and gives DateTime.MinValue from all three.
    /// </summary>
    [Theory]
    [InlineData("05-03-2024 14:07:09", "2024-03-05 14:07:09", "2024-03-05 00:00:00", "2024-03-05 14:07:09")]
    [InlineData("05-03-2024", "2024-03-05 00:00:00", "2024-03-05 00:00:00", "2024-03-05 00:00:00")]
    [InlineData("14:07:09", "today 14:07:09", "today 00:00:00", "today 14:07:09")]
    [InlineData("", "0001-01-01 00:00:00", "0001-01-01 00:00:00", "0001-01-01 00:00:00")]
    public void Date_getters_read_all_three_forms(string stored, string dateTime, string date, string time)
    {
        var node = NodeOf(n => n.SetString(stored));

        Assert.Equal(Expected(dateTime), node.DateTimeValue);
        Assert.Equal(Expected(date), node.DateValue);
        Assert.Equal(Expected(time), node.TimeValue);
        // In the rows whose time does not end in 14:07:09 the stored value reads as midnight, so
        // the comparison must be false.
        Assert.Equal(time.EndsWith("14:07:09", StringComparison.Ordinal), node.EqualsTime(new DateTime(1999, 9, 9, 14, 7, 9)));
    }

    /// <summary>
    /// The forms are matched exactly: year first, a space at either end, digits without padding,
    /// missing seconds and a day that does not exist are all refused, by each of the three getters.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05")]
    [InlineData(" 05-03-2024")]
    [InlineData("05-03-2024 ")]
    [InlineData("5-3-2024")]
    [InlineData("05-03-2024 14:07")]
    [InlineData("31-02-2024")]
    public void A_date_text_in_no_known_form_raises_the_format_error(string stored)
    {
        var node = NodeOf(n => n.SetString(stored));

        foreach (var read in new Func<DateTime>[] { () => node.DateTimeValue, () => node.DateValue, () => node.TimeValue })
            Assert.Equal("String was not recognized as a valid DateTime.", Assert.Throws<FormatException>(() => read()).Message);
    }

    [Fact]
    public void A_value_setter_on_an_object_keeps_its_id_and_children()
    {
        var db = MemoryStorage.Open();
        var node = db["a"];
        node["child"].SetInt(4);

        node.SetInt(1);

        Assert.Equal("{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":20,\"nId\":101,\"val\":1}}}", db.ToJson());
        // Reading the child turns the node back into an object, which the next assert relies on.
        // The 4 was kept in memory although the record above lists only the value.
        Assert.Equal(4, node["child"].IntValue);
        Assert.Equal(NodeType.Object, node.NodeType);
    }

    /// <summary>
    /// The values sit at the limits of their types. The long has 15 digits, which the number text
    /// keeps; a 16-digit one such as 1234567890123456 is written rounded and would come back as
    /// 1234567890123460.
    /// </summary>
    [Fact]
    public void Values_survive_a_record_round_trip()
    {
        var db = MemoryStorage.Open();
        var v = db["v"];
        v["i"].SetInt(int.MinValue);
        v["f"].SetFloat(float.MaxValue);
        v["nan"].SetFloat(float.NaN);
        v["l"].SetLong(-123456789012345L);
        v["d"].SetDecimal(79228162514264337593543950335m);
        v["small"].SetDecimal(-0.0000000000000000000000000001m);
        // The text starts with a NUL character, which JSON can carry only as an escape.
        v["s"].SetString("\u0000 end");

        // The copy needs two records: the root, which knows v only by its id, and the record of v
        // under 101, the first id a new database gives out.
        var copy = MemoryStorage.Open(db.ToJson(), new() { [101] = v.ToJson() })["v"];

        Assert.Equal(int.MinValue, copy["i"].IntValue);
        Assert.Equal(float.MaxValue, copy["f"].FloatValue);
        Assert.True(float.IsNaN(copy["nan"].FloatValue));
        Assert.Equal(-123456789012345L, copy["l"].LongValue);
        Assert.Equal(79228162514264337593543950335m, copy["d"].DecimalValue);
        Assert.Equal(-0.0000000000000000000000000001m, copy["small"].DecimalValue);
        Assert.Equal("\u0000 end", copy["s"].StringValue);
    }

    /// <summary>
    /// A quoted value may have only digits after an optional minus; "1.5", "+3" and "x" read as 0
    /// without an error. An unquoted value is taken as a number, exponent included, and cut towards
    /// zero, so -2.9 gives -2.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", 12L)]
    [InlineData("\"-12\"", -12L)]
    [InlineData("\"1.5\"", 0L)]
    [InlineData("\"+3\"", 0L)]
    [InlineData("\"x\"", 0L)]
    [InlineData("1234567890123456", 1234567890123456L)]
    [InlineData("1.23456789012346E+15", 1234567890123460L)]
    [InlineData("-2.9", -2L)]
    public void Stored_longs_read_numbers_and_digit_texts(string val, long expected)
    {
        var db = MemoryStorage.Open("{\"childs\":{\"n\":{\"nType\":22,\"val\":" + val + "}}}");

        Assert.Equal(expected, db["n"].LongValue);
    }

    /// <summary>
    /// Digits, one leading minus and one point are accepted. An exponent, a space, a comma, a
    /// second point or a second minus makes the whole text read as 0 instead of raising an error.
    /// </summary>
    [Theory]
    [InlineData("\"2.50\"", "2.50")]
    [InlineData("\"-0.5\"", "-0.5")]
    [InlineData("\"7\"", "7")]
    [InlineData("\"1e3\"", "0")]
    [InlineData("\" 1\"", "0")]
    [InlineData("\"1.2.3\"", "0")]
    [InlineData("\"--1\"", "0")]
    [InlineData("\"1,5\"", "0")]
    public void Stored_decimals_keep_their_scale_and_other_texts_read_as_zero(string val, string expected)
    {
        var db = MemoryStorage.Open("{\"childs\":{\"n\":{\"nType\":23,\"val\":" + val + "}}}");

        // Compared as text because decimal equality ignores scale: 2.50 equals 2.5, and a lost
        // zero would go unnoticed.
        Assert.Equal(expected, db["n"].DecimalValue.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The node is created before the action runs, so an action that does nothing yields an
    /// existing node of undefined kind.
    /// </summary>
    static SGNode NodeOf(Action<SGNode> set)
    {
        var db = MemoryStorage.Open();
        var node = db["n"];
        set(node);
        return db["n"];
    }

    /// <summary>
    /// Gives the value as culture-free text, or the error in its place: an overflow by its type
    /// name, an InvalidOperationException by its message, which the tables compare word for word.
    /// Other exceptions pass through and fail the test.
    /// </summary>
    static string Read<T>(Func<T> get)
    {
        try
        {
            return Convert.ToString(get(), CultureInfo.InvariantCulture)!;
        }
        catch (OverflowException)
        {
            return nameof(OverflowException);
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Dates that depend on the day of the run are written as "today " plus a time; the six
    /// characters of the prefix are cut off and the rest is added to midnight.
    /// </summary>
    static DateTime Expected(string text) =>
        text.StartsWith("today ", StringComparison.Ordinal)
            ? DateTime.Today.Add(TimeSpan.Parse(text[6..], CultureInfo.InvariantCulture))
            : DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
