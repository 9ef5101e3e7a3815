namespace Tavric.WindowSystem;

/// <summary>The request a window makes on its own while nothing has opened or closed it yet; by default it opens one frame after being enabled.</summary>
[Serializable]
public sealed class FirstAction
{
    public enum WhenType
    {
        AtCreation = 0,
        FirstEnable = 1,
        AfterOneFrame = 2,
    }

    public enum ActionType
    {
        Open = 0,
        OpenImmediate = 1,
        Close = 2,
        CloseImmediate = 3,
    }

    public WhenType when = WhenType.AfterOneFrame;
    public ActionType actionType = ActionType.Open;
    public bool fireEvent = true;
    public float delay;
}

/// <summary>Whether a window's canvas takes part in window sorting, and in which layer of the window sorting database.</summary>
[Serializable]
public sealed class WindowSortingConfig
{
    public bool useWindowSorting;
    public int windowSortingLayerId;

    public bool UseWindowSorting => useWindowSorting;

    public int WindowSortingLayerId => windowSortingLayerId;
}
