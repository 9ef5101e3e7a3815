namespace Tavric.SaveGameSystem;

/// <summary>The kind of a save node, stored as its number in "nType".</summary>
public enum NodeType
{
    Undefined = 0,
    Object = 1,
    String = 10,
    Int = 20,
    Float = 21,
    Long = 22,
    Decimal = 23,
    Bool = 50,
}

/// <summary>Starting values of the sequences and ids of a save tree.</summary>
public static class SGConstant
{
    public const long defaultChildKeySeq = -1;
    public const long defaultNodeIdSeq = 100;
    public const long defaultNodeId = 0;
}

/// <summary>Member names of the save records.</summary>
public static class KeyDefine
{
    public const string nodeIdSequence = "nIdSeq";
    public const string listChild = "childs";
    public const string childKeySeq = "cSeq";
    public const string nodeType = "nType";
    public const string nodeId = "nId";
    public const string value = "val";
}
