namespace Engine;

/// <summary>How a shader lays its colour over what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Covers by its alpha.</summary>
    Alpha,

    /// <summary>Adds its light to what is below (glows, sparks).</summary>
    Additive,
}

/// <summary>A way of drawing, found by name: the engine's shaders are "UI/Default", "UI/Particles/Additive" and, for meshes, "Unlit/Texture".</summary>
public sealed class Shader
{
    static readonly Shader[] BuiltIn =
    [
        new("UI/Default", BlendMode.Alpha),
        new("UI/Particles/Additive", BlendMode.Additive),
        new(UnlitTextureName, BlendMode.Alpha),
    ];

    /// <summary>How a <see cref="MeshRenderer"/> draws a picture across its mesh: unlit, as a screen shows it.</summary>
    public const string UnlitTextureName = "Unlit/Texture";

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

/// <summary>
/// A shader with its pictures: for UI graphics a code-made sprite (none draws plain colour), for a mesh
/// renderer the picture under "_MainTex" (none draws the mesh in its colour).
/// </summary>
public sealed class Material
{
    /// <summary>The picture property a mesh renderer draws.</summary>
    public const string MainTexProperty = "_MainTex";

    Texture2D? mainPicture;

    public Material(Shader shader) => this.shader = shader;

    public Shader shader { get; set; }

    public Sprite? mainTexture { get; set; }

    /// <summary>Sets a picture property; only "_MainTex" is drawn, another name is refused with a warning.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        if (name != MainTexProperty)
        {
            Debug.LogWarning("Material " + shader.name + " has no picture property " + name);
            return;
        }

        mainPicture = texture;
    }

    /// <summary>The picture of a property, or null when it has none.</summary>
    public Texture2D? GetTexture(string name) => name == MainTexProperty ? mainPicture : null;

    public override string ToString() => shader.name;
}
