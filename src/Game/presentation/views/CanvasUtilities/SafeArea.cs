using System.Numerics;
using Engine;

namespace Tavric.UI.SafeAreaSystem;

/// <summary>A phone whose safe area the authoring environment can simulate.</summary>
public enum SimDevice
{
    None = 0,
    iPhoneX = 1,
    iPhoneXsMax = 2,
    Pixel3XL_LSL = 3,
    Pixel3XL_LSR = 4,
}

/// <summary>
/// Fits its UI rectangle into the screen's safe area (clear of notches and rounded corners) through the
/// rectangle's anchors, and follows changes of resolution and orientation in the frame they are seen.
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>The device simulated in the authoring environment.</summary>
    public static SimDevice Sim = SimDevice.None;

    // Normalized safe areas (x, y, width, height as fractions of the screen): portrait, then landscape.
    readonly Rect[] NSA_iPhoneX = [new(0f, 0.04187192f, 1f, 0.9039409f), new(0.05418719f, 0.056f, 0.8916256f, 0.944f)];
    readonly Rect[] NSA_iPhoneXsMax = [new(0f, 0.03794643f, 1f, 0.9129464f), new(0.04910714f, 0.05072464f, 0.9017857f, 0.9492754f)];
    readonly Rect[] NSA_Pixel3XL_LSL = [new(0f, 0f, 1f, 0.9422297f), new(0f, 0f, 0.9422297f, 1f)];
    readonly Rect[] NSA_Pixel3XL_LSR = [new(0f, 0f, 1f, 0.9422297f), new(0.05777027f, 0f, 0.9422297f, 1f)];

    RectTransform? Panel;
    Rect LastSafeArea;
    int lastScreenWidth;
    int lastScreenHeight;
    ScreenOrientation LastOrientation = ScreenOrientation.AutoRotation;

    /// <summary>Follow the safe area horizontally.</summary>
    public bool ConformX = true;

    /// <summary>Follow the safe area vertically.</summary>
    public bool ConformY = true;

    public OffsetAnchorConfig offsetAnchorConfig = new();

    public bool Logging;

    Vector2 originAnchorMin = Vector2.Zero;
    Vector2 originAnchorMax = Vector2.One;

    /// <summary>Re-applies the safe area when it, the screen size or the orientation changed since the last time.</summary>
    public void Refresh()
    {
        var safeArea = GetSafeArea();
        if (safeArea == LastSafeArea && Screen.width == lastScreenWidth && Screen.height == lastScreenHeight && Screen.orientation == LastOrientation)
            return;
        lastScreenWidth = Screen.width;
        lastScreenHeight = Screen.height;
        LastOrientation = Screen.orientation;
        ApplySafeArea(safeArea);
    }

    /// <summary>The safe area in pixels; in the authoring environment, the simulated device's when one is chosen.</summary>
    public Rect GetSafeArea()
    {
        var safeArea = Screen.safeArea;
        if (!Application.isEditor || Sim == SimDevice.None)
            return safeArea;
        var normalized = SimulatedArea(Screen.height > Screen.width ? 0 : 1);
        return new Rect(normalized.x * Screen.width, normalized.y * Screen.height, normalized.width * Screen.width, normalized.height * Screen.height);
    }

    /// <summary>Anchors the panel to <paramref name="r"/> (pixels), within the sides it conforms on.</summary>
    public void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        if (!ConformX)
            r = r with { x = 0f, width = Screen.width };
        if (!ConformY)
            r = r with { y = 0f, height = Screen.height };
        if (Screen.width >= 1 && Screen.height >= 1 && Panel != null)
        {
            var screen = new Vector2(Screen.width, Screen.height);
            var anchorMin = r.position / screen;
            var anchorMax = (r.position + r.size) / screen;
            if (anchorMin.X >= 0f && anchorMin.Y >= 0f && anchorMax.X >= 0f && anchorMax.Y >= 0f)
            {
                ApplyOffsetAnchor(ref anchorMin, ref anchorMax);
                Panel.anchorMin = anchorMin;
                Panel.anchorMax = anchorMax;
            }
        }

        if (Logging)
            Debug.LogFormat("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}", name, r.x, r.y, r.width, r.height, Screen.width, Screen.height);
    }

    /// <summary>
    /// Per side: on keeps the panel's own inset on top of the safe-area inset, off ignores the safe area there.
    /// Does nothing unless the configuration is in use.
    /// </summary>
    public void ApplyOffsetAnchor(ref Vector2 anchorMin, ref Vector2 anchorMax)
    {
        var config = offsetAnchorConfig;
        if (!config.use)
            return;
        anchorMin.X = config.left ? anchorMin.X + originAnchorMin.X : originAnchorMin.X;
        anchorMax.X = config.right ? anchorMax.X - (1f - originAnchorMax.X) : originAnchorMax.X;
        anchorMin.Y = config.bottom ? anchorMin.Y + originAnchorMin.Y : originAnchorMin.Y;
        anchorMax.Y = config.top ? anchorMax.Y - (1f - originAnchorMax.Y) : originAnchorMax.Y;
    }

    /// <summary>Stops simulating a device, when a host ends.</summary>
    internal static void ResetStatics() => Sim = SimDevice.None;

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel == null)
        {
            Debug.LogError("Cannot apply safe area - no RectTransform found on " + name);
            Destroy(gameObject);
            return;
        }

        originAnchorMin = Panel.anchorMin;
        originAnchorMax = Panel.anchorMax;
        Refresh();
    }

    protected override void Update()
    {
        if (Panel != null)
            Refresh();
    }

    Rect SimulatedArea(int orientation) => Sim switch
    {
        SimDevice.iPhoneX => NSA_iPhoneX[orientation],
        SimDevice.iPhoneXsMax => NSA_iPhoneXsMax[orientation],
        SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL[orientation],
        _ => NSA_Pixel3XL_LSR[orientation],
    };

    /// <summary>Which sides keep the panel's own anchors on top of the safe area.</summary>
    public sealed class OffsetAnchorConfig
    {
        public bool use;
        public bool top;
        public bool bottom;
        public bool left;
        public bool right;
    }
}
