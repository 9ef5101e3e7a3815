using AnalyticsSystem;
using DataSystem.Analytics;
using DataSystem.OpenGame;
using Tavric.SaveGameSystem;

namespace DataSystem.Ads;

/// <summary>
/// How many interstitial and rewarded ads the player has seen. Ten interstitials (and, with them, five
/// rewarded ads) within the first day of play are attribution milestones, each sent once.
/// </summary>
public static class AdsDI
{
    public const string numberInterShown_key = "numberOfIntersShown";
    public const string numberRewardedShown_key = "numberOfRewardedShown";
    const string adsKey = "ads";
    const int intersMilestone = 10;
    const int rewardedMilestone = 5;

    static SGNode AdsNode => SaveGame.Default[adsKey];

    public static int InterShown
    {
        get => AdsNode[numberInterShown_key].IntValue;
        private set => AdsNode[numberInterShown_key].IntValue = value;
    }

    public static int RewardedShown
    {
        get => AdsNode[numberRewardedShown_key].IntValue;
        private set => AdsNode[numberRewardedShown_key].IntValue = value;
    }

    public static void IncreaseNumberOfInterShown()
    {
        InterShown++;
        if (InterShown < intersMilestone || OpenGameDI.NumberOfDayOpenGame > 1)
            return;
        if (!AnalyticsDI.IsEvent10Fired)
            AnalyticsLogEventLibrary.Af10Inters();
        if (RewardedShown >= rewardedMilestone && !AnalyticsDI.IsEvent15Fired)
            AnalyticsLogEventLibrary.Af15Ads();
    }

    public static void IncreaseNumberOfRewardedShown()
    {
        RewardedShown++;
        if (RewardedShown >= rewardedMilestone && OpenGameDI.NumberOfDayOpenGame <= 1 && InterShown >= intersMilestone && !AnalyticsDI.IsEvent15Fired)
            AnalyticsLogEventLibrary.Af15Ads();
    }
}
