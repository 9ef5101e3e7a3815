namespace Tavric.AdsSystem;

/// <summary>How an interstitial show ended.</summary>
public enum ShowInterstitialResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Failed = 3,
    Skipped = 4,
    Finished = 5,
}

/// <summary>How a rewarded show ended; only <see cref="Finished"/> earns the reward.</summary>
public enum ShowRewardedResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Failed = 3,
    Skipped = 4,
    Finished = 5,
}
