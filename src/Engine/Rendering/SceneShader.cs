namespace Engine;

/// <summary>
/// The lit, fogged shader every mesh of the scene is drawn with. On a software renderer the pixel
/// stage is what a frame pays for, so the light is worked out per vertex wherever that looks the
/// same: on meshes of small faces (figure parts, props, bushes) all of it, handing on one finished
/// colour; on large faces (the ground, the road), where a highlight or the fog would smear, the
/// ambient and diffuse light only, with the highlight, the rim and the fog per pixel. The powers are multiplied out.
/// </summary>
internal static class SceneShader
{
    const string Solid = "#version 330\n#define SOLID\n";
    const string Surface = "#version 330\n";

    // Every colour a fragment needs that does not depend on where in the face it lies is worked out
    // here: the software rasteriser interpolates each value passed on, per pixel.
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
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        #ifdef SOLID
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform vec4 fogColor;
        #else
        out vec3 fragNormal;
        out vec3 fragView;
        #endif
        void light(vec3 position, vec3 n)
        {
            float wrap = max(dot(n, -lightDir) * 0.7 + 0.15, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * wrap;
            vec4 base = vertexColor * colDiffuse;
            vec3 toEye = viewPos - position;
        #ifdef SOLID
            float d = length(toEye);
            vec3 v = toEye / max(d, 0.0001);
            vec3 h = normalize(v - lightDir);
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float r = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = base.rgb * ambient + lightColor * (s8 * s8 * s8 * 0.12) + vec3(r * r * r * 0.15);
            float f = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            fragColor = vec4(mix(lit, fogColor.rgb, f), base.a);
        #else
            fragColor = vec4(base.rgb * ambient, base.a);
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
        out vec4 finalColor;
        #ifdef SOLID
        void main()
        {
            finalColor = fragColor;
        }
        #else
        in vec3 fragNormal;
        in vec3 fragView;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform vec4 fogColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float d = length(fragView);
            vec3 v = fragView / max(d, 0.0001);
            vec3 h = normalize(v - lightDir);
            float s = max(dot(n, h), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            float r = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = fragColor.rgb + lightColor * (s8 * s8 * s8 * 0.12) + vec3(r * r * r * 0.15);
            float f = fogOn > 0.5 ? clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(lit, fogColor.rgb, f), fragColor.a);
        }
        #endif
        """;

    /// <summary>The vertex and fragment sources of one variant.</summary>
    public static (string vertex, string fragment) Sources(bool solid, bool instanced)
    {
        var head = solid ? Solid : Surface;
        return (head + (instanced ? Instanced : Placed), head + Pixel);
    }
}
