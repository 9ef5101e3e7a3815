namespace Tavric.AdsSystem.Core;

/// <summary>The caller's tag map of a show request (shared, not copied), with its "where" and "reason" entries.</summary>
public abstract class AdsEventDataBase
{
    public Dictionary<object, object>? parameters;

    protected AdsEventDataBase(Dictionary<object, object>? parameters) => this.parameters = parameters;

    /// <summary>The "where" tag, or null; a value that is not text is a caller's error and throws.</summary>
    public string? where
    {
        get => Read("where");
        set => Write("where", value);
    }

    /// <summary>The "reason" tag, or null; a value that is not text is a caller's error and throws.</summary>
    public string? reason
    {
        get => Read("reason");
        set => Write("reason", value);
    }

    string? Read(string key)
    {
        if (parameters == null || !parameters.TryGetValue(key, out var value))
            return null;
        return (string)value;
    }

    void Write(string key, string? value)
    {
        parameters ??= new Dictionary<object, object>();
        parameters[key] = value!;
    }
}

/// <summary>What the manager did with an app-open request, and which network and placement it chose.</summary>
public sealed class OnAfterValidateAppOpenData : AdsEventDataBase
{
    public ValidateAppOpenResult validateResult;
    public string? adsServiceIdWillShow;
    public string? adsPlacementNameWillShow;

    public OnAfterValidateAppOpenData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>What the manager did with a banner request, and which network and placement it chose.</summary>
public sealed class OnAfterValidateBannerData : AdsEventDataBase
{
    public ValidateBannerResult validateResult;
    public string? adsServiceIdWillShow;
    public string? adsPlacementNameWillShow;

    public OnAfterValidateBannerData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>What the manager did with an interstitial request, and which network and placement it chose.</summary>
public sealed class OnAfterValidateInterstitialData : AdsEventDataBase
{
    public ValidateInterstitialResult validateResult;
    public string? adsServiceIdWillShow;
    public string? adsPlacementNameWillShow;

    public OnAfterValidateInterstitialData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>What the manager did with a native request, and which network and placement it chose.</summary>
public sealed class OnAfterValidateNativeData : AdsEventDataBase
{
    public ValidateNativeResult validateResult;
    public string? adsServiceIdWillShow;
    public string? adsPlacementNameWillShow;

    public OnAfterValidateNativeData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>What the manager did with a rewarded request, and which network and placement it chose.</summary>
public sealed class OnAfterValidateRewardedData : AdsEventDataBase
{
    public ValidateRewardedResult validateResult;
    public string? adsServiceIdWillShow;
    public string? adsPlacementNameWillShow;

    public OnAfterValidateRewardedData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>How an app-open request ended, and on which network and placement.</summary>
public sealed class OnAfterShowAppOpenData : AdsEventDataBase
{
    public ShowAppOpenResult showResult;
    public string? adsServiceIdShowed;
    public string? adsPlacementNameShowed;

    public OnAfterShowAppOpenData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>How a banner request ended, and on which network and placement.</summary>
public sealed class OnAfterShowBannerData : AdsEventDataBase
{
    public ShowBannerResult showResult;
    public string? adsServiceIdShowed;
    public string? adsPlacementNameShowed;

    public OnAfterShowBannerData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>How an interstitial request ended, and on which network and placement.</summary>
public sealed class OnAfterShowInterstitialData : AdsEventDataBase
{
    public ShowInterstitialResult showResult;
    public string? adsServiceIdShowed;
    public string? adsPlacementNameShowed;

    public OnAfterShowInterstitialData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>How a native request ended, and on which network and placement.</summary>
public sealed class OnAfterShowNativeData : AdsEventDataBase
{
    public ShowNativeResult showResult;
    public string? adsServiceIdShowed;
    public string? adsPlacementNameShowed;

    public OnAfterShowNativeData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}

/// <summary>How a rewarded request ended, and on which network and placement.</summary>
public sealed class OnAfterShowRewardedData : AdsEventDataBase
{
    public ShowRewardedResult showResult;
    public string? adsServiceIdShowed;
    public string? adsPlacementNameShowed;

    public OnAfterShowRewardedData(Dictionary<object, object>? parameters)
        : base(parameters)
    {
    }
}
