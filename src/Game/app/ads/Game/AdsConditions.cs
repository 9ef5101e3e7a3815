using DataSystem;
using DataSystem.OpenGame;
using Engine;
using GameConfigSystem;

namespace Tavric.AdsSystem;

/// <summary>An interstitial waits "inter_interval" seconds of real time after the last one that was watched.</summary>
public sealed class InterstitialConditionTime : AdsCondition
{
    public override bool CanShow() => Time.realtimeSinceStartup - AdsManager.lastTimeEndShowInterstitialSuccess >= GameConfigLibrary.interInterval;
}

/// <summary>Ads wait until the player has reached level "inter_min_level_show".</summary>
public sealed class AdsConditionMinimumLevel : AdsCondition
{
    public override bool CanShow() => LevelDI.GetCurrentLevel() >= GameConfigLibrary.interMinLevelShow;
}

/// <summary>Only the first start of a level since it was last won may show an interstitial.</summary>
public sealed class AdsConditionInterAdsPerLevel : AdsCondition
{
    public override bool CanShow() => LevelDI.GetAttemptNumber() < 2;
}

/// <summary>A lost run never holds an ad back.</summary>
public sealed class AdsConditionInterAdsRunLose : AdsCondition
{
    public override bool CanShow() => true;
}

/// <summary>Ads wait until the game has been opened <see cref="minNumberTimeOpenGame"/> times.</summary>
public sealed class AdsConditionNumberTimeOpenGame : AdsCondition
{
    public int minNumberTimeOpenGame = 2;

    public override bool CanShow() => OpenGameDI.NumberOfTimeOpenGame >= minNumberTimeOpenGame;
}

/// <summary>App-open ads show only while "enable_aoa" is on.</summary>
public sealed class AppOpenAdsConditionEnable : AdsCondition
{
    public override bool CanShow() => GameConfigLibrary.enableAOA;
}

/// <summary>An app-open ad waits "app_open_ads_interval" seconds after the last interstitial, rewarded or app-open ad that was watched.</summary>
public sealed class AppOpenAdsConditionTime : AdsCondition
{
    public override bool CanShow()
    {
        var now = Time.realtimeSinceStartup;
        float interval = GameConfigLibrary.appOpenAdsInterval;
        return now - AdsManager.lastTimeEndShowInterstitialSuccess >= interval
            && now - AdsManager.lastTimeEndShowRewardedSuccess >= interval
            && now - AdsManager.lastTimeEndShowAppOpenSuccess >= interval;
    }
}
