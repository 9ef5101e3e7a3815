namespace Engine;

/// <summary>Which way up the screen is held.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,

    /// <summary>Follows the device; the orientation a screen reports before any was seen.</summary>
    AutoRotation = 5,
}

/// <summary>The window's size in pixels, its orientation, its safe area and the display's refresh rate.</summary>
public static class Screen
{
    public static int width => EngineHost.Current?.Backend.Width ?? 540;

    public static int height => EngineHost.Current?.Backend.Height ?? 960;

    /// <summary>Portrait while the screen is at least as tall as it is wide, else landscape.</summary>
    public static ScreenOrientation orientation => height >= width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// The part of the screen not covered by notches and rounded corners, nor by a <see cref="ScreenEdgeCover"/>
    /// docked at its bottom or top edge (bottom-left origin).
    /// </summary>
    public static Rect safeArea
    {
        get
        {
            var host = EngineHost.Current;
            var area = host?.Options.SafeArea ?? new Rect(0, 0, width, height);
            return host?.FindSystem<ScreenEdgeCovers>() is { } covers ? covers.Trim(area, height) : area;
        }
    }

    /// <summary>The display's refresh rate in Hz; 0 while the display has not reported one.</summary>
    public static int currentRefreshRate => EngineHost.Current?.Backend.RefreshRate ?? 0;

    public static float dpi => 160f;
}
