namespace Tavric.SaveGameSystem;

/// <summary>
/// A child's entry in a container record being built: its kind, node id and value, written as the
/// object {"nType":..,"nId":..,"val":..} a parsed record holds. One small object per child, where a JSON
/// object would take its member array and a boxed number per member; the writer builds a container's
/// entries under the database lock, so a large container holds it no longer than its size demands.
/// </summary>
internal sealed class SGJsonChild
{
    double number;
    string? text;
    bool hasNumber;

    public SGJsonChild(NodeType type, long nodeId)
    {
        Type = type;
        NodeId = nodeId;
    }

    public NodeType Type { get; }

    /// <summary>The node id, or 0 for a child without a record of its own.</summary>
    public long NodeId { get; }

    public void SetValue(double value)
    {
        number = value;
        hasNumber = true;
    }

    public void SetValue(string value) => text = value;

    /// <summary>The "val" member: a number, a text, or none.</summary>
    public object? Value => hasNumber ? number : text;

    public bool HasValue => hasNumber || text != null;

    /// <summary>The same entry as a JSON object, as a parsed record holds it.</summary>
    public SGJsonObject ToObject()
    {
        var entry = new SGJsonObject(3);
        entry.Add(KeyDefine.nodeType, (double)(int)Type);
        if (NodeId > SGConstant.defaultNodeId)
            entry.Add(KeyDefine.nodeId, (double)NodeId);
        if (HasValue)
            entry.Add(KeyDefine.value, Value);
        return entry;
    }

    /// <summary>Appends the entry's JSON text, the same text <see cref="ToObject"/> gives.</summary>
    public void Write(System.Text.StringBuilder builder)
    {
        builder.Append("{\"").Append(KeyDefine.nodeType).Append("\":").Append(SGJsonWriter.FormatNumber((int)Type));
        if (NodeId > SGConstant.defaultNodeId)
            builder.Append(",\"").Append(KeyDefine.nodeId).Append("\":").Append(SGJsonWriter.FormatNumber(NodeId));
        if (hasNumber)
            builder.Append(",\"").Append(KeyDefine.value).Append("\":").Append(SGJsonWriter.FormatNumber(number));
        else if (text != null)
            SGJsonWriter.Write(builder.Append(",\"").Append(KeyDefine.value).Append("\":"), text);
        builder.Append('}');
    }
}
