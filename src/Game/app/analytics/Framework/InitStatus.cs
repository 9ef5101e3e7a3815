namespace Tavric.AnalyticsSystem;

/// <summary>The analytics manager's start-up state.</summary>
public enum InitStatus
{
    NotInit = 0,
    Initing = 1,
    InitSuccess = 2,
    InitFailed = 3,
}
