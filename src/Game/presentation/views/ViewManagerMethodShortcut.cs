using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>Instance forms of the registry's open and close, for buttons to call.</summary>
public sealed class ViewManagerMethodShortcut : Component
{
    public void OpenView(string viewName) => ViewManager.OpenView(viewName);

    public void CloseView(string viewName) => ViewManager.CloseView(viewName);
}
