namespace Tavric.AdsSystem;

/// <summary>The five ad formats.</summary>
public enum AdsFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    Native = 3,
    AppOpen = 4,
}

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

/// <summary>How an app-open show ended.</summary>
public enum ShowAppOpenResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Failed = 3,
    Success = 4,
}

/// <summary>How a banner show ended.</summary>
public enum ShowBannerResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Failed = 3,
    Success = 4,
}

/// <summary>How a native show ended; native ads have no Pending, so the values sit one lower.</summary>
public enum ShowNativeResult
{
    Null = -1,
    NotEnoughCondition = 0,
    NoAdsServiceReady = 1,
    Failed = 2,
    Success = 3,
}

/// <summary>What the manager did with an interstitial request.</summary>
public enum ValidateInterstitialResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Success = 3,
    SuccessButFailedOnShow = 4,
}

/// <summary>What the manager did with a rewarded request.</summary>
public enum ValidateRewardedResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Success = 3,
    SuccessButFailedOnShow = 4,
}

/// <summary>What the manager did with an app-open request.</summary>
public enum ValidateAppOpenResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Success = 3,
}

/// <summary>What the manager did with a banner request.</summary>
public enum ValidateBannerResult
{
    Null = -1,
    Pending = 0,
    NotEnoughCondition = 1,
    NoAdsServiceReady = 2,
    Success = 3,
}

/// <summary>What the manager did with a native request.</summary>
public enum ValidateNativeResult
{
    Null = -1,
    NotEnoughCondition = 0,
    NoAdsServiceReady = 1,
    Success = 2,
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}
