using System.Collections;
using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>
/// The registry of windows by lower-cased name. A name with no live window is loaded from the resources
/// folder "Window" and registered; the registry lives for the whole run, across scene loads. The host
/// component (made on demand) runs the one request waiting for the next scene load.
/// </summary>
public sealed class WindowManager : Component
{
    public const string rootFolderResource = "Window";

    static readonly NamedRegistry<Window> dictWindowInstance = new(rootFolderResource, "Window", ReportMissing, IsOpen);
    static readonly ManagerHost<WindowManager> host = new("Window Manager", "Chỉ có một Window Manager được tồn tại ---> Xóa", dictWindowInstance.SceneLoaded);

    /// <summary>The host; made as the object "Window Manager" when there is none.</summary>
    public static WindowManager Instance => host.Instance;

    protected override void Awake() => host.Awake(this);

    protected override void OnDestroy() => host.Destroyed(this);

    /// <summary>The live window of that name, else a fresh one loaded from "Window/&lt;name&gt;" and registered; null when none loads.</summary>
    public static Window? GetWindow(string windowName)
    {
        var key = NamedRegistry<Window>.KeyOf(windowName);
        if (dictWindowInstance.TryGetLive(key, out var live))
            return live;
        // The clone may have registered itself while it was made; either way the name ends with the clone.
        var clone = dictWindowInstance.Load(key);
        if (clone != null)
            dictWindowInstance.Set(key, clone);
        return clone;
    }

    /// <summary>Opens the window of that name (loading it when needed); returns it, or null when none loads.</summary>
    public static Window? OpenWindow(string windowName)
    {
        var window = GetWindow(windowName);
        window?.OpenWithOption(window.CreateDefaultOpenOption());
        return window;
    }

    /// <summary>Opens the window of that name at once, without animation.</summary>
    public static Window? OpenWindowImmediate(string windowName)
    {
        var window = GetWindow(windowName);
        window?.OpenImmediate();
        return window;
    }

    /// <summary>Closes the live window of that name; a name with no live window is logged and left alone (nothing is loaded).</summary>
    public static void CloseWindow(string windowName)
    {
        if (dictWindowInstance.Live(windowName) is { } window)
            window.CloseWithOption(window.CreateDefaultCloseOption());
    }

    /// <summary>Closes the live window of that name at once, without animation.</summary>
    public static void CloseWindowImmediate(string windowName) => dictWindowInstance.Live(windowName)?.CloseImmediate();

    /// <summary>Registers a window under the lower-cased name; false, with a log, when a live window already has it.</summary>
    public static bool RegisterWindow(string windowName, Window window) => dictWindowInstance.Register(windowName, window);

    public static bool IsHasWindowInstance(string windowName) => dictWindowInstance.Has(windowName);

    /// <summary>The registered live windows that are opening or open.</summary>
    public static int CountWindowOpen() => dictWindowInstance.CountOpen(null);

    /// <summary>As <see cref="CountWindowOpen()"/>, leaving out the window registered as <paramref name="ignoreWindow"/>.</summary>
    public static int CountWindowOpen(string ignoreWindow) => dictWindowInstance.CountOpen(ignoreWindow);

    /// <summary>Loads the window when needed and puts it closed, without events.</summary>
    public static void PreLoadWindow(string windowName) => GetWindow(windowName)?.CloseImmediateSilent();

    /// <summary>Opens the window after the next scene load (after <paramref name="delay"/> seconds), replacing any earlier such request.</summary>
    public static void OpenWindowWhenSceneLoaded(string windowName, float delay, bool delayIgnoreTimeScale) =>
        WhenSceneLoaded(windowName, delay, delayIgnoreTimeScale, immediate: false);

    /// <summary>As <see cref="OpenWindowWhenSceneLoaded"/>, opening without animation.</summary>
    public static void OpenWindowImmediateWhenSceneLoaded(string windowName, float delay, bool delayIgnoreTimeScale) =>
        WhenSceneLoaded(windowName, delay, delayIgnoreTimeScale, immediate: true);

    static void WhenSceneLoaded(string windowName, float delay, bool delayIgnoreTimeScale, bool immediate)
    {
        _ = Instance;
        dictWindowInstance.RunWhenSceneLoaded(() => TavricRx.RunCoroutine(OpenAfter(windowName, delay, delayIgnoreTimeScale, immediate)));
    }

    static IEnumerator OpenAfter(string windowName, float delay, bool delayIgnoreTimeScale, bool immediate)
    {
        if (delay > 0f)
            yield return delayIgnoreTimeScale ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        if (immediate)
            OpenWindowImmediate(windowName);
        else
            OpenWindow(windowName);
    }

    static bool IsOpen(Window window) => window.IsOpening || window.IsOpened;

    static void ReportMissing(string key, string path) => Debug.LogError($"Cannot find window <color=red>{key}</color> prefab from: Resources/{path}");

    /// <summary>Forgets every window, the host and the pending request, the sorted canvases and the database, when a host ends.</summary>
    internal static void ResetStatics()
    {
        dictWindowInstance.Clear();
        host.Clear();
        Window.ResetSorting();
        WindowSortingDatabase.ResetStatics();
    }
}
