using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// The "childs" member of a container record being built: each child's key, kind, node id and value
/// in one array of plain entries, written as the object {"key":{"nType":..,"nId":..,"val":..},..} that a
/// parsed record holds. The writer builds it under the database lock: one array for the whole container
/// instead of a few objects per child, so a large container holds the lock no longer than its size
/// demands and leaves the collector nothing to copy.
/// </summary>
internal sealed class SGJsonChildren
{
    readonly Entry[] entries;
    int count;

    public SGJsonChildren(int capacity) => entries = new Entry[capacity];

    public int Count => count;

    /// <summary>Takes the child's entry as it stands now.</summary>
    public void Add(SGNode child)
    {
        ref var entry = ref entries[count++];
        entry.Key = child.Key;
        entry.Type = child.NodeType;
        entry.NodeId = child.HasNodeId ? child.NodeId : SGConstant.defaultNodeId;
        entry.HasNumber = false;
        entry.Text = null;
        if (child.NodeType > NodeType.Object)
        {
            var (number, text) = NodeTypeHandler.ValueOf(child);
            entry.HasNumber = number.HasValue;
            entry.Number = number.GetValueOrDefault();
            entry.Text = text;
        }
    }

    /// <summary>The same member as a JSON object, as a parsed record holds it.</summary>
    public SGJsonObject ToObject()
    {
        var childs = new SGJsonObject(count);
        for (var i = 0; i < count; i++)
        {
            ref readonly var entry = ref entries[i];
            var value = new SGJsonObject(3);
            value.Add(KeyDefine.nodeType, (double)(int)entry.Type);
            if (entry.NodeId > SGConstant.defaultNodeId)
                value.Add(KeyDefine.nodeId, (double)entry.NodeId);
            if (entry.HasNumber)
                value.Add(KeyDefine.value, entry.Number);
            else if (entry.Text != null)
                value.Add(KeyDefine.value, entry.Text);
            childs.Append(entry.Key, value);
        }

        return childs;
    }

    /// <summary>Appends the member's JSON text, the same text <see cref="ToObject"/> gives.</summary>
    public void Write(StringBuilder text)
    {
        text.Append('{');
        for (var i = 0; i < count; i++)
        {
            ref readonly var entry = ref entries[i];
            if (i > 0)
                text.Append(',');
            SGJsonWriter.Write(text, entry.Key);
            text.Append(":{\"").Append(KeyDefine.nodeType).Append("\":").Append(SGJsonWriter.FormatNumber((int)entry.Type));
            if (entry.NodeId > SGConstant.defaultNodeId)
                text.Append(",\"").Append(KeyDefine.nodeId).Append("\":").Append(SGJsonWriter.FormatNumber(entry.NodeId));
            if (entry.HasNumber)
                text.Append(",\"").Append(KeyDefine.value).Append("\":").Append(SGJsonWriter.FormatNumber(entry.Number));
            else if (entry.Text != null)
                SGJsonWriter.Write(text.Append(",\"").Append(KeyDefine.value).Append("\":"), entry.Text);
            text.Append('}');
        }

        text.Append('}');
    }

    struct Entry
    {
        public string Key;
        public string? Text;
        public long NodeId;
        public double Number;
        public NodeType Type;
        public bool HasNumber;
    }
}
