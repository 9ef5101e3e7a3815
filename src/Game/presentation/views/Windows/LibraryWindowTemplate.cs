using Engine;

namespace Tavric.WindowSystem;

/// <summary>
/// The window templates new windows are made from in an authoring tool: animator-driven and tween-driven,
/// each for a portrait and a landscape screen-overlay canvas, an overlay and a non-overlay window. Nothing
/// at run time reads it, and this build authors none of the eight, so they stay empty.
/// </summary>
public sealed class LibraryWindowTemplate : ScriptableObject
{
    public const string ResourcePath = "Tavric/WindowSystem/Library Window Template";
    const string SettingsFolder = "Tavric";

    public Window? windowAnimator_Canvas_Overlay_Portrait;
    public Window? windowAnimator_Canvas_Overlay_Landscape;
    public Window? windowAnimator_Overlay;
    public Window? windowAnimator_NonOverlay;
    public Window? windowTween_Canvas_Overlay_Portrait;
    public Window? windowTween_Canvas_Overlay_Landscape;
    public Window? windowTween_Overlay;
    public Window? windowTween_NonOverlay;

    /// <summary>The first library of window templates under the settings folder "Tavric", or null when there is none.</summary>
    public static LibraryWindowTemplate? Instance => Resources.FindFirst<LibraryWindowTemplate>(SettingsFolder);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterAsset(ResourcePath, () => new LibraryWindowTemplate());
}
