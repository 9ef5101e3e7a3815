using Engine;

namespace Tavric.AdsSystem;

/// <summary>A rule the manager asks before a format may show; every condition of the format must agree.</summary>
public abstract class AdsCondition : Component
{
    public abstract bool CanShow();
}

/// <summary>Replaces the manager's built-in choice of network and placement for one format.</summary>
public abstract class AdsSelector : Component
{
    public abstract AdsReadyData? SelectAdsReadyOrLoadIfNot();

    public abstract AdsReadyData? SelectAdsReadyOrLoadIfNot(string placementName);
}
