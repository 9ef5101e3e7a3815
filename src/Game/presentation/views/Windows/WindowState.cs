namespace Tavric.WindowSystem;

/// <summary>Where a window is in its open/close cycle.</summary>
public enum WindowState
{
    /// <summary>Neither opened nor closed since the window was created.</summary>
    Null = -1,
    Opening = 0,
    Opened = 1,
    Closing = 2,
    Closed = 3,
}
