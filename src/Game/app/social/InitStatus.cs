namespace Tavric.FacebookSystem;

/// <summary>How far the social SDK's start has got.</summary>
public enum InitStatus
{
    WaitInit = 0,
    Initializing = 1,
    InitSuccess = 2,
    InitFailed = 3,
}
