namespace Tavric.ViewAnimSystem;

/// <summary>Where a view is in its open/close cycle.</summary>
public enum ViewStatus
{
    /// <summary>Neither opened nor closed since the view was created.</summary>
    Null = -1,
    Opening = 0,
    Opened = 1,
    Closing = 2,
    Closed = 3,
}
