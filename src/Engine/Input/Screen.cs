namespace Engine;

/// <summary>The window's size in pixels, its safe area and the display's refresh rate.</summary>
public static class Screen
{
    public static int width => EngineHost.Current?.Backend.Width ?? 540;

    public static int height => EngineHost.Current?.Backend.Height ?? 960;

    /// <summary>The part of the screen not covered by notches and rounded corners (bottom-left origin).</summary>
    public static Rect safeArea => EngineHost.Current?.Options.SafeArea ?? new Rect(0, 0, width, height);

    /// <summary>The display's refresh rate in Hz; 0 while the display has not reported one.</summary>
    public static int currentRefreshRate => EngineHost.Current?.Backend.RefreshRate ?? 0;

    public static float dpi => 160f;
}
