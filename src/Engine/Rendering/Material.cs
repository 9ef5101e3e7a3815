namespace Engine;

/// <summary>How a shader lays its colour over what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Covers by its alpha.</summary>
    Alpha,

    /// <summary>Adds its light to what is below (glows, sparks).</summary>
    Additive,
}

/// <summary>A way of drawing, found by name: the engine's shaders are "UI/Default" and "UI/Particles/Additive".</summary>
public sealed class Shader
{
    static readonly Shader[] BuiltIn =
    [
        new("UI/Default", BlendMode.Alpha),
        new("UI/Particles/Additive", BlendMode.Additive),
    ];

    Shader(string name, BlendMode blend)
    {
        this.name = name;
        this.blend = blend;
    }

    public string name { get; }

    public BlendMode blend { get; }

    /// <summary>The shader with this name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        foreach (var shader in BuiltIn)
        {
            if (string.Equals(shader.name, name, StringComparison.Ordinal))
                return shader;
        }

        return null;
    }

    public override string ToString() => name;
}

/// <summary>A shader with its main texture (a code-made sprite; none draws plain colour).</summary>
public sealed class Material
{
    public Material(Shader shader) => this.shader = shader;

    public Shader shader { get; set; }

    public Sprite? mainTexture { get; set; }

    public override string ToString() => shader.name;
}
