using Engine;

namespace Tavric.WindowSystem;

/// <summary>Instance forms of the registry's open and close, for buttons to call.</summary>
public sealed class WindowManagerMethodShortcut : Component
{
    public void OpenWindow(string windowName) => WindowManager.OpenWindow(windowName);

    public void CloseWindow(string windowName) => WindowManager.CloseWindow(windowName);
}
