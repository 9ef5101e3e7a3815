/*
 * Converts between the typed value fields of a save node and the loosely typed "val" member of its
 * record. Reading goes by the kind the caller passes in, not the node's own, and replaces text or
 * numbers it cannot convert with zero instead of throwing. Writing goes by the node's own kind:
 * ValueOf picks a number or a text, and ImportNodeIntoJChild adds it to the entry. Int, Bool and
 * Long share integerValue, while the other kinds with a value have a field each.
 */
using System.Globalization;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>Turns a node's value into a record's "val" member and back.</summary>
public static class NodeTypeHandler
{
    /// <summary>Stores the "val" of a child entry in the node as its kind requires; changes neither kind nor marks.</summary>
    public static void ImportJChildValueIntoNode(object? jChildValue, SGNode node, NodeType nodeType)
    {
        switch (nodeType)
        {
            case NodeType.Undefined:
                return;
            case NodeType.String:
                // A value that is not text is kept as its JSON text, so the node still gets a
                // string.
                node.stringValue = jChildValue switch
                {
                    string s => s,
                    null => string.Empty,
                    _ => SGJsonWriter.Write(jChildValue),
                };
                return;
            case NodeType.Int:
            case NodeType.Bool:
                // Truncation goes toward zero: 3.9 gives 3 and -3.9 gives -3.
                node.integerValue = (int)Math.Truncate(AsNumber(jChildValue));
                return;
            case NodeType.Float:
                node.floatValue = jChildValue is double d ? (float)d : 0f;
                return;
            case NodeType.Long:
                // Text must be a whole number, so "12.5" gives 0, while the number 12.5 gives 12.
                node.integerValue = jChildValue is string text ? ParseLong(text) : (long)Math.Truncate(AsNumber(jChildValue));
                return;
            case NodeType.Decimal:
                node.decimalValue = jChildValue is string decimalText ? ParseDecimal(decimalText) : NumberToDecimal(AsNumber(jChildValue));
                return;
            default:
                Debug.LogError("Chưa code cho value type này");
                return;
        }
    }

    /// <summary>Adds "val" to the child entry being built, from the node's kind and value.</summary>
    public static void ImportNodeIntoJChild(SGNode node, SGJsonObject jChild)
    {
        // Both parts are null only for a kind ValueOf does not handle, and then no "val" is added;
        // an empty string is still written.
        if (ValueOf(node) is var (number, text) && (number != null || text != null))
            jChild.Add(KeyDefine.value, number != null ? number.Value : text);
    }

    /// <summary>The node's "val": a number or a text by its kind.</summary>
    internal static (double? number, string? text) ValueOf(SGNode node)
    {
        switch (node.NodeType)
        {
            case NodeType.String:
                return (null, node.stringValue ?? string.Empty);
            case NodeType.Int:
            case NodeType.Bool:
                return ((int)node.integerValue, null);
            case NodeType.Float:
                return (node.floatValue, null);
            case NodeType.Long:
                return (node.integerValue, null);
            case NodeType.Decimal:
                // Text keeps digits that a JSON number held as a double would round away.
                return (null, node.decimalValue.ToString(CultureInfo.InvariantCulture));
            default:
                Debug.LogError("Chưa code cho value type này: " + ((int)node.NodeType).ToString(CultureInfo.InvariantCulture));
                return (null, null);
        }
    }

    static double AsNumber(object? value) => value is double d && !double.IsNaN(d) ? d : 0;

    /// <summary>
    /// AllowLeadingSign also accepts "+", so the extra test turns "+5" into 0. Reading text[0]
    /// needs the successful parse before it, which rules out empty text.
    /// </summary>
    static long ParseLong(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && text[0] != '+' ? value : 0;

    /// <summary>An optional leading "-", digits and at most one "."; anything else reads as 0.</summary>
    internal static decimal ParseDecimal(string text)
    {
        var points = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '-' && i == 0)
                continue;
            // A second point falls through to the digit test and fails it, so "1.2.3" reads as 0.
            if (c == '.' && ++points == 1)
                continue;
            if (c < '0' || c > '9')
                return 0;
        }

        // The scan lets "", "-" and "." through, as well as numbers too large for a decimal;
        // TryParse refuses these and they become 0.
        return decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    static decimal NumberToDecimal(double value)
    {
        try
        {
            // The cast throws for infinity and for values beyond the decimal range, such as 1e30.
            return (decimal)value;
        }
        catch (OverflowException)
        {
            return 0;
        }
    }
}
