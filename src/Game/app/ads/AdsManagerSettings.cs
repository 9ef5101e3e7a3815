namespace Tavric.AdsSystem;

/// <summary>A format's rules in the manager: an optional selector that replaces the built-in choice, and conditions that must all agree.</summary>
[Serializable]
public abstract class AdsFormatManagerSettings
{
    public AdsSelector? adsSelector;
    public List<AdsCondition?> listCondition = new();
}

[Serializable]
public sealed class AppOpenManagerSettings : AdsFormatManagerSettings
{
}

[Serializable]
public sealed class InterstitialManagerSettings : AdsFormatManagerSettings
{
}

[Serializable]
public sealed class NativeManagerSettings : AdsFormatManagerSettings
{
}

[Serializable]
public sealed class RewardedManagerSettings : AdsFormatManagerSettings
{
}

/// <summary>Banner rules: whether several banners may show at once, and the place and size of a request that names none.</summary>
[Serializable]
public sealed class BannerManagerSettings : AdsFormatManagerSettings
{
    public bool allowMultiple;
    public BannerPosition defaultPosition = BannerPosition.Bottom;
    public BannerSize defaultSize = new(true);
}
