using System.Globalization;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Typed values. Setters hold the database lock, set kind and value together and mark the record
/// that holds the node's entry (also when the value did not change). Getters take no lock: a reader
/// that races another thread's setter holds the lock itself.
/// </summary>
public sealed partial class SGNode
{
    public const string DateTimeFormat = "dd-MM-yyyy HH:mm:ss";
    public const string DateFormat = "dd-MM-yyyy";
    public const string TimeFormat = "HH:mm:ss";

    static readonly string[] DateTimeFirst = [DateTimeFormat, DateFormat, TimeFormat];
    static readonly string[] DateFirst = [DateFormat, DateTimeFormat, TimeFormat];
    static readonly string[] TimeFirst = [TimeFormat, DateTimeFormat, DateFormat];

    public static readonly DateTime DefaultDateTime = DateTime.MinValue;
    public static readonly DateTime DefaultDate = DateTime.MinValue.Date;
    public static readonly DateTime DefaultTime = DateTime.MinValue;

    internal string? stringValue;

    // Int, Bool and Long share one slot; a Bool holds 1 or 0.
    internal long integerValue;
    internal float floatValue;
    internal decimal decimalValue;

    /// <summary>True for every kind but Object; an Undefined node counts as primitive.</summary>
    public bool IsPrimitive => NodeType != NodeType.Object;

    public string GetString(string defaultValue)
    {
        if (NodeType == NodeType.Undefined)
            return defaultValue;
        if (NodeType != NodeType.String)
            throw new InvalidOperationException("Node value is not string");
        return stringValue ?? string.Empty;
    }

    public string GetString() => GetString(string.Empty);

    public void SetString(string value)
    {
        lock (Database)
        {
            stringValue = value ?? string.Empty;
            StoreKind(NodeType.String);
        }
    }

    public string StringValue
    {
        get => GetString();
        set => SetString(value);
    }

    public int GetInt(int defaultValue) =>
        NumberKind() switch
        {
            NodeType.Undefined => defaultValue,
            NodeType.Int or NodeType.Bool => (int)integerValue,
            NodeType.Float => (int)floatValue,
            NodeType.Long => unchecked((int)integerValue),
            _ => (int)decimalValue,
        };

    public int GetInt() => GetInt(0);

    public void SetInt(int value)
    {
        lock (Database)
        {
            integerValue = value;
            StoreKind(NodeType.Int);
        }
    }

    public int IntValue
    {
        get => GetInt();
        set => SetInt(value);
    }

    public float GetFloat(float defaultValue) =>
        NumberKind() switch
        {
            NodeType.Undefined => defaultValue,
            NodeType.Int or NodeType.Bool => (int)integerValue,
            NodeType.Float => floatValue,
            NodeType.Long => integerValue,
            _ => (float)decimalValue,
        };

    public float GetFloat() => GetFloat(0f);

    public void SetFloat(float value)
    {
        lock (Database)
        {
            floatValue = value;
            StoreKind(NodeType.Float);
        }
    }

    public float FloatValue
    {
        get => GetFloat();
        set => SetFloat(value);
    }

    public long GetLong(long defaultValue) =>
        NumberKind() switch
        {
            NodeType.Undefined => defaultValue,
            NodeType.Int or NodeType.Bool => (int)integerValue,
            NodeType.Float => (long)floatValue,
            NodeType.Long => integerValue,
            _ => (long)decimalValue,
        };

    public long GetLong() => GetLong(0L);

    public void SetLong(long value)
    {
        lock (Database)
        {
            integerValue = value;
            StoreKind(NodeType.Long);
        }
    }

    public long LongValue
    {
        get => GetLong();
        set => SetLong(value);
    }

    /// <summary>A Float converts to the nearest decimal of 7 significant digits; NaN, infinities and 2^96 or more overflow.</summary>
    public decimal GetDecimal(decimal defaultValue) =>
        NumberKind() switch
        {
            NodeType.Undefined => defaultValue,
            NodeType.Int or NodeType.Bool => (int)integerValue,
            NodeType.Float => (decimal)floatValue,
            NodeType.Long => integerValue,
            _ => decimalValue,
        };

    public decimal GetDecimal() => GetDecimal(0m);

    public void SetDecimal(decimal value)
    {
        lock (Database)
        {
            decimalValue = value;
            StoreKind(NodeType.Decimal);
        }
    }

    public decimal DecimalValue
    {
        get => GetDecimal();
        set => SetDecimal(value);
    }

    /// <summary>A number node is true when its value as a 32-bit integer is not 0.</summary>
    public bool GetBool(bool defaultValue) => NodeType == NodeType.Undefined ? defaultValue : GetInt() != 0;

    public bool GetBool() => GetBool(false);

    public void SetBool(bool value)
    {
        lock (Database)
        {
            integerValue = value ? 1 : 0;
            StoreKind(NodeType.Bool);
        }
    }

    public bool BoolValue
    {
        get => GetBool();
        set => SetBool(value);
    }

    public DateTime GetDateTime(DateTime defaultValue) => ParseDate(defaultValue, DateTimeFirst);

    public DateTime GetDateTime() => GetDateTime(DefaultDateTime);

    public void SetDateTime(DateTime value) => SetString(value.ToString(DateTimeFormat, CultureInfo.InvariantCulture));

    public DateTime DateTimeValue
    {
        get => GetDateTime();
        set => SetDateTime(value);
    }

    public DateTime GetDate(DateTime defaultValue)
    {
        var text = GetString();
        return text.Length == 0 ? defaultValue : ParseDateText(text, DateFirst).Date;
    }

    public DateTime GetDate() => GetDate(DefaultDate);

    public void SetDate(DateTime value) => SetString(value.ToString(DateFormat, CultureInfo.InvariantCulture));

    public DateTime DateValue
    {
        get => GetDate();
        set => SetDate(value);
    }

    /// <summary>A text holding only a time reads as that time on the current local date.</summary>
    public DateTime GetTime(DateTime defaultValue) => ParseDate(defaultValue, TimeFirst);

    public DateTime GetTime() => GetTime(DefaultTime);

    public void SetTime(DateTime value) => SetString(value.ToString(TimeFormat, CultureInfo.InvariantCulture));

    public DateTime TimeValue
    {
        get => GetTime();
        set => SetTime(value);
    }

    /// <summary>Whether the stored time of day equals the argument's, to the second.</summary>
    public bool EqualsTime(DateTime otherTimeValue)
    {
        var time = GetTime();
        return time.Hour == otherTimeValue.Hour && time.Minute == otherTimeValue.Minute && time.Second == otherTimeValue.Second;
    }

    /// <summary>Completes a setter, under the lock: the kind goes with the value, and the entry's record is marked.</summary>
    void StoreKind(NodeType nodeType)
    {
        NodeType = nodeType;
        MarkEntryDirty();
    }

    /// <summary>The kind a number getter reads, or the error for a kind that holds no number.</summary>
    NodeType NumberKind()
    {
        var kind = NodeType;
        return kind switch
        {
            NodeType.Undefined or NodeType.Int or NodeType.Bool or NodeType.Float or NodeType.Long or NodeType.Decimal => kind,
            NodeType.Object => throw new InvalidOperationException("Node value is not primitive"),
            NodeType.String => throw new InvalidOperationException("Node value is not number"),
            _ => throw new InvalidOperationException("Not programmed for this value type yet: " + ((int)kind).ToString(CultureInfo.InvariantCulture)),
        };
    }

    DateTime ParseDate(DateTime defaultValue, string[] formats)
    {
        var text = GetString();
        return text.Length == 0 ? defaultValue : ParseDateText(text, formats);
    }

    static DateTime ParseDateText(string text, string[] formats) =>
        DateTime.TryParseExact(text, formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)
            ? value
            : throw new FormatException("String was not recognized as a valid DateTime.");
}
