namespace Platform.Ads;

/// <summary>The thread an ad SDK stand-in delivers its callbacks on.</summary>
public enum AdCallbackThread
{
    Main = 0,
    Worker = 1,

    /// <summary>Main or worker per callback, drawn from the section's seed.</summary>
    Random = 2,
}

/// <summary>What the SDK reports, after its start, about the consent question.</summary>
public enum AdConsentApplies
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

/// <summary>How one ad unit of a stand-in ad SDK behaves.</summary>
public sealed class AdUnitSettings
{
    /// <summary>The share of load requests that bring an ad (0 to 1).</summary>
    public float fillRate = 1f;

    public float loadLatencySeconds = 0.5f;

    /// <summary>Every load fails with an error (not a missing fill).</summary>
    public bool loadFails;

    /// <summary>Every show fails to display.</summary>
    public bool showFails;

    /// <summary>Seconds of the countdown before a full-screen ad can be closed.</summary>
    public float displaySeconds = 5f;

    /// <summary>Seconds after the start of a rewarded ad when its reward comes; below 0 it never comes.</summary>
    public float rewardAtSeconds = 5f;

    /// <summary>The revenue of one impression, in dollars.</summary>
    public double revenue = 0.0015;

    /// <summary>The network said to have filled the ad.</summary>
    public string networkName = "AppLovin";

    /// <summary>Seconds between a banner's automatic refreshes; 0 or less never refreshes.</summary>
    public float bannerRefreshSeconds = 30f;

    /// <summary>Every banner refresh fails (the old banner stays on screen).</summary>
    public bool refreshFails;
}

/// <summary>How one stand-in ad SDK behaves (its section of the platform settings). Off unless a build or a test switches it on.</summary>
public sealed class AdSdkSettings
{
    /// <summary>The game lists this network; off, the game meets only its test network.</summary>
    public bool enabled;

    public float startLatencySeconds = 0.3f;

    /// <summary>The start is never answered.</summary>
    public bool startNeverAnswers;

    public AdConsentApplies consent = AdConsentApplies.DoesNotApply;

    public AdCallbackThread callbackThread = AdCallbackThread.Main;

    /// <summary>The seed of the fill draws and of the random callback threads.</summary>
    public int seed = 1;

    /// <summary>Ad units not named in <see cref="adUnits"/> behave like this.</summary>
    public AdUnitSettings defaultAdUnit = new();

    public Dictionary<string, AdUnitSettings> adUnits = new();

    public AdUnitSettings For(string adUnitId) => adUnits.TryGetValue(adUnitId, out var unit) ? unit : defaultAdUnit;
}
