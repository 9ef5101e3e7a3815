using Tavric.AdsSystem.AdsServices;

namespace Tavric.AdsSystem;

/// <summary>A placement: the name callers and the manager use, and the network's ad unit id behind it.</summary>
[Serializable]
public sealed class AdsPlacement
{
    public const string defaultName = "default";

    public string name = defaultName;
    public string key = string.Empty;

    public AdsPlacement()
    {
    }

    public AdsPlacement(string name, string key)
    {
        this.name = name;
        this.key = key;
    }

    public static AdsPlacement CreateDefault(string key) => new(defaultName, key);

    /// <summary>True for the name "default" exactly (case-sensitive).</summary>
    public static bool IsDefault(string? placementName) => string.Equals(placementName, defaultName, StringComparison.Ordinal);

    public bool IsDefault() => IsDefault(name);
}

/// <summary>The network and placement chosen for a show.</summary>
public sealed class AdsReadyData
{
    public AdsService adsService;
    public string placementName;

    public AdsReadyData(AdsService adsService, string placementName)
    {
        this.adsService = adsService;
        this.placementName = placementName;
    }
}
