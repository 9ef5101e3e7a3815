using Engine;

namespace Tavric.UI;

/// <summary>Marks the one camera that renders the UI, kept across scene loads; a second one removes itself.</summary>
public sealed class GUICamera : Component
{
    /// <summary>The UI camera of the run, or null while there is none.</summary>
    public static GUICamera? Instance { get; private set; }

    /// <summary>The camera on this object.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Forgets the UI camera, when a host ends.</summary>
    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance is { } existing && existing)
        {
            Debug.Log("Chỉ có một GUICamera được tồn tại ---> Xóa");
            Destroy(gameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(gameObject);
        Camera = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
