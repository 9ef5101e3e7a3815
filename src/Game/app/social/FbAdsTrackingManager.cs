namespace Tavric.FacebookSystem;

/// <summary>The platform's own tracking switch, which the social SDK needs nothing of on this build.</summary>
public static class FbAdsTrackingManager
{
    public static void SetTrackingEnabled(bool advertiserTrackingEnabled)
    {
    }
}
