/*
 * The constructor compiles the variant chosen by its two flags and looks up its uniforms once. For
 * drawing, SetLighting uploads the light, the eye and the current RenderSettings, SetTint sets the
 * colour, and Material goes to raylib's draw call. Each instance has its own shader program, so
 * lighting set on one variant does not reach another.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>One compiled variant of the scene shader with its material and the locations of its lighting uniforms.</summary>
internal sealed class LitShader : IDisposable
{
    readonly int lightDir, lightColor, ambientSky, ambientGround, fogColor, fogRange, fogOn, viewPos;
    Raylib_cs.Material material;

    public LitShader(bool solid, bool instanced)
    {
        var (vertex, fragment) = SceneShader.Sources(solid, instanced);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            // raylib feeds the per-instance placements to the attribute stored in the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            // With instancing there is no single normal matrix per draw; -1 tells raylib to upload
            // none.
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(shader, "matNormal");
            shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
            viewPos = shader.Locs[(int)ShaderLocationIndex.VectorView];
        }

        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        material = Raylib.LoadMaterialDefault();
        // Replaces the default material's shader while keeping its maps, which SetTint writes to.
        material.Shader = shader;
    }

    /// <summary>
    /// Returns a copy of the struct, but its Maps pointer is shared, so a later SetTint also shows
    /// through copies taken earlier.
    /// </summary>
    public Raylib_cs.Material Material => material;

    /// <summary>Sets the colour every vertex colour of the next draw is multiplied with.</summary>
    public unsafe void SetTint(Raylib_cs.Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>
    /// Uniforms keep their values until set again, so a change in RenderSettings shows only after
    /// the next call. Fog is switched by a float, 1 or 0.
    /// </summary>
    public void SetLighting(Vector3 direction, Vector3 color, Vector3 eye)
    {
        var shader = material.Shader;
        Raylib.SetShaderValue(shader, lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientSky, Rgb(RenderSettings.ambientSkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientGround, Rgb(RenderSettings.ambientGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, RenderSettings.fogColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, fogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, fogOn, RenderSettings.fog ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The material's shader is the one compiled in the constructor, so nothing may be drawn with
    /// this material afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(material.Shader);

    /// <summary>
    /// Drops alpha because the ambient uniforms take three components, unlike the fog colour, which
    /// is sent with all four.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
