using System.Numerics;

namespace Engine;

/// <summary>How a canvas is placed: over the screen, over the screen for a camera, or in the 3-D world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the screen and draw over the 3-D scene; world-space
/// canvases stand in the world (health bars, labels) and are drawn where the camera sees them. Canvases
/// draw by sorting layer, then sorting order, read every frame, so a reordered canvas moves at once; a
/// nested canvas draws with its parent unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] RenderMode m_RenderMode;
    [SerializeField] Camera? m_WorldCamera;
    [SerializeField] int m_SortingOrder;
    [SerializeField] string m_SortingLayerName = SortingLayer.DefaultName;
    [SerializeField] bool m_OverrideSorting;
    [SerializeField] float m_ScaleFactor = 1f;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set => m_RenderMode = value;
    }

    /// <summary>The camera of a screen-space camera or world-space canvas; without one the main camera is used.</summary>
    public Camera? worldCamera
    {
        get => m_WorldCamera;
        set => m_WorldCamera = value;
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = value ?? SortingLayer.DefaultName;
    }

    /// <summary>The sorting layer's unique id (see <see cref="SortingLayer"/>).</summary>
    public int sortingLayerID
    {
        get => SortingLayer.NameToID(m_SortingLayerName);
        set => m_SortingLayerName = SortingLayer.IDToName(value);
    }

    /// <summary>A nested canvas with this set sorts on its own instead of drawing inside its parent.</summary>
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set => m_OverrideSorting = value;
    }

    /// <summary>UI units to pixels; set by a <see cref="CanvasScaler"/> when the canvas has one.</summary>
    public float scaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The top-most canvas of the tree this canvas is in (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas())
                c = p;
            return c;
        }
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True for a root canvas that covers the screen (overlay, or camera mode).</summary>
    internal bool CoversScreen => m_RenderMode != RenderMode.WorldSpace && ParentCanvas() == null;

    /// <summary>True when the canvas is sorted on its own (a root, or a nested canvas that overrides sorting).</summary>
    internal bool SortsOnItsOwn => m_OverrideSorting || ParentCanvas() == null;

    /// <summary>Draw group: camera and world canvases first, overlay canvases over them.</summary>
    internal int DrawGroup
    {
        get
        {
            var root = rootCanvas;
            var mode = root.m_RenderMode;
            var overlay = mode == RenderMode.ScreenSpaceOverlay || (mode == RenderMode.ScreenSpaceCamera && root.m_WorldCamera == null);
            return overlay ? 1 : 0;
        }
    }

    internal int RegistrationIndex { get; set; }

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled)
                return c;
        }

        return null;
    }

    protected override void Awake() => rectTransform.DrivenByCanvas = CoversScreen;

    protected override void OnEnable() => EventSystem.Require().Register(this);

    protected override void OnDisable() => EventSystem.current?.Unregister(this);

    /// <summary>Places a screen-covering root canvas over the screen at its scale.</summary>
    internal void FitToScreen(float width, float height)
    {
        var rt = rectTransform;
        rt.DrivenByCanvas = true;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled)
            scaleFactor = scaler.ComputeScaleFactor(width, height);
        var s = m_ScaleFactor;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / s, height / s);
        var t = transform;
        var position = new Vector3(width / 2f, height / 2f, 0f);
        if (t.localPosition != position)
            t.localPosition = position;
        var scale = new Vector3(s, s, 1f);
        if (t.localScale != scale)
            t.localScale = scale;
        if (t.localRotation != Quaternion.Identity)
            t.localRotation = Quaternion.Identity;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> turns UI units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One UI unit is <see cref="CanvasScaler.scaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a screen canvas so layouts made for the 1080x1920 portrait reference fit any window: the scale
/// blends (in log space) between fitting the width and fitting the height.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] CanvasScaleMode m_UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] Vector2 m_ReferenceResolution = new(1080f, 1920f);
    [SerializeField] float m_MatchWidthOrHeight;
    [SerializeField] float m_ScaleFactor = 1f;

    public CanvasScaleMode uiScaleMode
    {
        get => m_UiScaleMode;
        set => m_UiScaleMode = value;
    }

    public Vector2 referenceResolution
    {
        get => m_ReferenceResolution;
        set => m_ReferenceResolution = value;
    }

    /// <summary>0 fits the reference width to the screen, 1 the height, values between blend.</summary>
    public float matchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>The scale in constant pixel size mode.</summary>
    public float scaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value;
    }

    internal float ComputeScaleFactor(float width, float height)
    {
        if (m_UiScaleMode == CanvasScaleMode.ConstantPixelSize || m_ReferenceResolution.X <= 0f || m_ReferenceResolution.Y <= 0f)
            return m_ScaleFactor > 0f ? m_ScaleFactor : 1f;
        var logWidth = MathF.Log2(MathF.Max(1f, width) / m_ReferenceResolution.X);
        var logHeight = MathF.Log2(MathF.Max(1f, height) / m_ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m_MatchWidthOrHeight);
    }
}

/// <summary>
/// Fades and gates a UI subtree: its alpha multiplies down the tree (unless a group ignores its parents),
/// <see cref="interactable"/> false turns its controls off, <see cref="blocksRaycasts"/> false lets touches
/// pass through to what is below.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    [SerializeField] float m_Alpha = 1f;
    [SerializeField] bool m_Interactable = true;
    [SerializeField] bool m_BlocksRaycasts = true;
    [SerializeField] bool m_IgnoreParentGroups;

    public float alpha
    {
        get => m_Alpha;
        set => m_Alpha = Mathf.Clamp01(value);
    }

    public bool interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    public bool blocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => m_BlocksRaycasts = value;
    }

    public bool ignoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set => m_IgnoreParentGroups = value;
    }
}

/// <summary>
/// The sorting layers, in drawing order (later layers draw on top). "Default" always exists; the game
/// defines its own at start-up. An unknown name sorts as "Default".
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    static readonly List<string> Names = [DefaultName];

    public static IReadOnlyList<string> layers => Names;

    /// <summary>Sets the layers after "Default", bottom to top.</summary>
    public static void Define(params string[] names)
    {
        Names.Clear();
        Names.Add(DefaultName);
        foreach (var n in names)
        {
            if (!Names.Contains(n))
                Names.Add(n);
        }
    }

    /// <summary>The layer's place in the drawing order (0 for "Default" and unknown names).</summary>
    public static int GetLayerValueFromName(string name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        }

        return 0;
    }

    public static int NameToID(string name) => GetLayerValueFromName(name);

    public static string IDToName(int id) => id >= 0 && id < Names.Count ? Names[id] : DefaultName;
}
