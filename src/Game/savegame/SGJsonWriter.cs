/*
 * Turns a tree of JSON values into text by recursion on the runtime type of each value. Both Write
 * overloads lead to WriteValue, which passes objects and lists to methods that call it again for
 * their contents, while SGJsonChildren writes itself and comes back through Write for its keys and
 * texts. The builder handed down is the only state, so a nested object goes straight into the
 * final text.
 */
using System.Globalization;
using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Writes save records as compact JSON in the exact form the save files have always had: no white
/// space, members in insertion order, numbers as 15 significant digits in invariant culture, and only
/// the short escapes plus \u00XX for other control characters.
/// </summary>
public static class SGJsonWriter
{
    public static string Write(object? value)
    {
        var text = new StringBuilder(256);
        WriteValue(text, value);
        return text.ToString();
    }

    /// <summary>Appends the value's text to a builder the caller reuses.</summary>
    public static void Write(StringBuilder text, object? value) => WriteValue(text, value);

    static void WriteValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                WriteString(text, s);
                break;
            // Double is the only numeric type accepted: a boxed int or long falls through to the
            // exception, which is why the child entries cast their kind and node id before adding
            // them.
            case double d:
                text.Append(FormatNumber(d));
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case SGJsonObject o:
                WriteObject(text, o);
                break;
            case SGJsonChildren children:
                children.Write(text);
                break;
            // The interface is covariant for reference types, so a list of strings matches too,
            // but a list of doubles does not and must be held as objects.
            case IReadOnlyList<object?> list:
                WriteArray(text, list);
                break;
            default:
                // Text written before the bad value stays in the builder, which matters to a
                // caller that reuses it.
                throw new ArgumentException("Not a JSON value: " + value.GetType().Name, nameof(value));
        }
    }

    /// <summary>The number form of the records: "G15" in invariant culture (1E+15, 1E-05, 0.100000001490116).</summary>
    public static string FormatNumber(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    static void WriteObject(StringBuilder text, SGJsonObject obj)
    {
        text.Append('{');
        var first = true;
        foreach (var member in obj.Members)
        {
            if (!first)
                text.Append(',');
            first = false;
            // Names get the same escaping as text values. Repeated names are not looked for here;
            // the object's Add keeps them out.
            WriteString(text, member.Key);
            text.Append(':');
            WriteValue(text, member.Value);
        }

        text.Append('}');
    }

    static void WriteArray(StringBuilder text, IReadOnlyList<object?> list)
    {
        text.Append('[');
        for (var i = 0; i < list.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            WriteValue(text, list[i]);
        }

        text.Append(']');
    }

    static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }

        text.Append('"');
    }
}
