namespace Tavric.ViewAnimSystem;

/// <summary>The request a view makes on its own, once, while nothing has opened or closed it yet.</summary>
[Serializable]
public sealed class FirstAction
{
    public enum WhenType
    {
        AtCreation = 0,
        OnFirstEnable = 1,
        BeforeFirstFrame = 2,
    }

    public enum ActionType
    {
        Open = 0,
        OpenInstant = 1,
        Close = 2,
        CloseInstant = 3,
    }

    public WhenType m_when = WhenType.BeforeFirstFrame;
    public ActionType m_actionType = ActionType.Open;
    public bool m_fireEvent = true;
    public float m_delay;
}

/// <summary>Whether a view's canvas takes part in view sorting, and in which layer of the sorting database.</summary>
[Serializable]
public sealed class ViewSortingConfig
{
    public bool useViewSorting;
    public int viewSortingLayerId;

    public bool UseViewSorting => useViewSorting;

    public int ViewSortingLayerId => viewSortingLayerId;
}
