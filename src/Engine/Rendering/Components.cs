using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh in one colour at its object's placement, or with its material's picture when it has one.</summary>
public class MeshRenderer : Component
{
    public Mesh? mesh;
    public Color color = Color.white;

    Material? ownMaterial;

    /// <summary>
    /// The renderer's own material ("Unlit/Texture"), made on first use. While it holds a "_MainTex"
    /// picture the mesh shows that picture across its texture coordinates, unlit and tinted by <see cref="color"/>.
    /// </summary>
    public Material material
    {
        get => ownMaterial ??= new Material(Shader.Find(Shader.UnlitTextureName)!);
        set => ownMaterial = value;
    }

    /// <summary>The picture to draw, or null to draw plain colour.</summary>
    internal Texture2D? Picture => ownMaterial?.GetTexture(Material.MainTexProperty);

    /// <summary>Transparent renderers draw after opaque ones, far to near, without depth writes.</summary>
    public bool transparent;

    /// <summary>
    /// Coarser stand-ins for <see cref="mesh"/> at levels of detail 1, 2, ...; a level past the last
    /// draws the last. Which level shows is chosen by the <see cref="LodGroup"/> above the renderer.
    /// </summary>
    public Mesh[] lodMeshes = [];

    internal int lodLevel;

    /// <summary>The mesh of the current level of detail.</summary>
    internal Mesh? MeshToDraw => lodLevel == 0 || lodMeshes.Length == 0 ? mesh : lodMeshes[Math.Min(lodLevel, lodMeshes.Length) - 1];

    // The registry that lists it, kept from the enable: a crowd member switches a dozen renderers at once.
    RenderRegistry? registry;

    protected override void OnEnable() => (registry = EngineHost.Require().GetSystem<RenderRegistry>()).Renderers.Add(this);

    protected override void OnDisable() => registry?.Renderers.Remove(this);
}

/// <summary>A perspective camera. The enabled camera with the lowest depth is <see cref="main"/>.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public float depth;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera? main
    {
        get
        {
            var cams = EngineHost.Current?.FindSystem<RenderRegistry>()?.Cameras;
            if (cams == null)
                return null;
            Camera? first = null;
            foreach (var c in cams)
            {
                if (!c.isActiveAndEnabled)
                    continue;
                if (c.CompareTag("MainCamera"))
                    return c;
                if (first == null || c.depth < first.depth)
                    first = c;
            }

            return first;
        }
    }

    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    protected override void OnEnable() => EngineHost.Require().GetSystem<RenderRegistry>().Cameras.Add(this);

    protected override void OnDisable() => EngineHost.Current?.FindSystem<RenderRegistry>()?.Cameras.Remove(this);

    /// <summary>Pixel coordinates (bottom-left origin) and depth in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var ndcX = local.X / (z * tan * aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX + 1f) / 2f * Screen.width, (ndcY + 1f) / 2f * Screen.height, local.Z);
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin), starting at the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var ndcX = screen.X / MathF.Max(1, Screen.width) * 2f - 1f;
        var ndcY = screen.Y / MathF.Max(1, Screen.height) * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f));
        var dir = Vector3.Transform(local, transform.rotation);
        return new Ray(transform.position + dir * nearClipPlane, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector3(screen.X, screen.Y, 0));
        var forwardDot = Vector3.Dot(ray.direction, transform.forward);
        return transform.position + ray.direction * (screen.Z / MathF.Max(1e-6f, forwardDot));
    }
}

/// <summary>A directional light: it shines along its object's forward axis.</summary>
public class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;

    protected override void OnEnable() => EngineHost.Require().GetSystem<RenderRegistry>().Lights.Add(this);

    protected override void OnDisable() => EngineHost.Current?.FindSystem<RenderRegistry>()?.Lights.Remove(this);
}

/// <summary>Sky, ambient light and linear distance fog of the rendered scene.</summary>
public static class RenderSettings
{
    public static Color skyColor = Color.FromHex("#8FD3FF");
    public static Color ambientSkyColor = new(0.42f, 0.46f, 0.55f);
    public static Color ambientGroundColor = new(0.26f, 0.23f, 0.23f);
    public static bool fog;
    public static Color fogColor = Color.FromHex("#BFE6FF");
    public static float fogStartDistance = 30f;
    public static float fogEndDistance = 90f;

    internal static void Reset()
    {
        skyColor = Color.FromHex("#8FD3FF");
        ambientSkyColor = new(0.42f, 0.46f, 0.55f);
        ambientGroundColor = new(0.26f, 0.23f, 0.23f);
        fog = false;
        fogColor = Color.FromHex("#BFE6FF");
        fogStartDistance = 30f;
        fogEndDistance = 90f;
    }
}

/// <summary>The renderers, cameras and lights that are enabled now.</summary>
public sealed class RenderRegistry : EngineSystem
{
    public HashSet<MeshRenderer> Renderers { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    internal SlotList<LodGroup> LodGroups { get; } = new();

    /// <summary>Every level of detail is chosen after the camera has moved for the frame, so the pick is the frame's own.</summary>
    public override void LateUpdate()
    {
        LodGroups.Compact();
        var camera = Camera.main;
        if (camera == null)
            return;
        var eye = camera.transform.position;
        var tanHalfFov = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        for (var i = 0; i < LodGroups.Count; i++)
            LodGroups[i]?.Choose(eye, tanHalfFov);
    }
}

/// <summary>What a render hook gets: the camera in use and the screen size.</summary>
public readonly record struct RenderContext(Camera? Camera, int Width, int Height);

/// <summary>Screenshots of the window.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the next frame to a PNG; false on the headless host.</summary>
    public static bool CaptureScreenshot(string path) => EngineHost.Require().CaptureScreenshot(path);
}
