namespace Engine;

/// <summary>
/// The lit, fogged shader every mesh of the scene is drawn with. On a software renderer the pixel
/// stage is what a frame pays for, so the light is worked out per vertex wherever that looks the
/// same: on small meshes (figure parts, props), whose faces are small, all of it; on large ones (the
/// ground, the road, the board), whose big triangles would smear a highlight or the fog, the ambient
/// and diffuse light only, with the highlight, the rim and the fog per pixel. The powers are multiplied out.
/// </summary>
internal static class SceneShader
{
    const string Solid = "#version 330\n#define SOLID\n";
    const string Surface = "#version 330\n";

    const string Lighting = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float fogOn;
        out vec4 fragColor;
        out vec3 fragLight;
        #ifdef SOLID
        out vec3 fragGlow;
        out float fragFog;
        #else
        out vec3 fragNormal;
        out vec3 fragView;
        #endif
        void light(vec3 position, vec3 n)
        {
            float wrap = max(dot(n, -lightDir) * 0.7 + 0.15, 0.0);
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * wrap;
            fragColor = vertexColor;
            vec3 toEye = viewPos - position;
        #ifdef SOLID
            float d = length(toEye);
            vec3 v = toEye / max(d, 0.0001);
            vec3 h = normalize(v - lightDir);
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float r = 1.0 - max(dot(n, v), 0.0);
            fragGlow = lightColor * (s8 * s8 * s8 * 0.12) + vec3(r * r * r * 0.15);
            fragFog = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
        #else
            fragNormal = n;
            fragView = toEye;
        #endif
        }

        """;

    const string Placed = Lighting + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same lighting for many copies of one mesh in one draw call: each copy's placement comes in
    /// as a per-instance attribute instead of the model uniform.
    /// </summary>
    const string Instanced = Lighting + """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // For a rotation times a scale, the inverse transpose is the matrix divided by each axis'
            // squared scale: exact without shear, and far cheaper than an inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            light(world.xyz, normalize(m * (vertexNormal / scale2)));
            gl_Position = mvp * world;
        }
        """;

    const string Pixel = """
        in vec4 fragColor;
        in vec3 fragLight;
        #ifdef SOLID
        in vec3 fragGlow;
        in float fragFog;
        #else
        in vec3 fragNormal;
        in vec3 fragView;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
        #ifdef SOLID
            finalColor = vec4(mix(base.rgb * fragLight + fragGlow, fogColor.rgb, fragFog), base.a);
        #else
            vec3 n = normalize(fragNormal);
            float d = length(fragView);
            vec3 v = fragView / max(d, 0.0001);
            vec3 h = normalize(v - lightDir);
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float r = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = base.rgb * fragLight + lightColor * (s8 * s8 * s8 * 0.12) + vec3(r * r * r * 0.15);
            float f = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(lit, fogColor.rgb, f), base.a);
        #endif
        }
        """;

    /// <summary>The vertex and fragment sources of one variant.</summary>
    public static (string vertex, string fragment) Sources(bool solid, bool instanced)
    {
        var head = solid ? Solid : Surface;
        return (head + (instanced ? Instanced : Placed), head + Pixel);
    }
}
