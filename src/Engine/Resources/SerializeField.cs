namespace Engine;

/// <summary>
/// Marks a non-public field as part of a component's authored data: <c>Instantiate</c> copies it
/// into the clone, as it copies public fields. Other private fields start fresh in every clone.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>A data asset loaded by path (JSON under <c>content/</c>) or made in code.</summary>
public abstract class ScriptableObject : EngineObject
{
    public static T CreateInstance<T>()
        where T : ScriptableObject, new() => new T { name = typeof(T).Name };
}

/// <summary>A text file loaded by path.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text, byte[] bytes)
    {
        this.text = text;
        this.bytes = bytes;
    }

    public string text { get; }

    public byte[] bytes { get; }
}
