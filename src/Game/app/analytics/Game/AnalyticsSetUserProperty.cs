using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using GameConfigSystem;
using Tavric.AnalyticsSystem;
using Tavric.UserEventHistorySystem;

namespace AnalyticsSystem;

/// <summary>
/// The game's eleven user properties. Each starts at a value that counts as sent ("not_define" or
/// -999), so a property is first sent when its real value first differs.
/// </summary>
public static class AnalyticsSetUserProperty
{
    const int Unset = -999;

    static UserProperty<string> gameConfigId = null!;
    static UserProperty<int> numberOfTimeOpenGame = null!;
    static UserProperty<int> numberOfDayOpenGame = null!;
    static UserProperty<float> coin = null!;
    static UserProperty<float> coinConsumed = null!;
    static UserProperty<float> totalCoin = null!;
    static UserProperty<int> gem = null!;
    static UserProperty<int> gemConsumed = null!;
    static UserProperty<int> totalGem = null!;
    static UserProperty<int> totalRewardAdsWatched = null!;
    static UserProperty<int> totalInterstitialAdsWatched = null!;

    static AnalyticsSetUserProperty() => CreateProperties();

    /// <summary>
    /// Reads every property's source and sends the ones that changed, in table order. A source that
    /// fails (a damaged save node) is logged and its exception passed on.
    /// </summary>
    public static void SetAll()
    {
        try
        {
            gameConfigId.SetIfChanged(GameConfigLibrary.gameConfigId);
            numberOfTimeOpenGame.SetIfChanged(OpenGameDI.NumberOfTimeOpenGame);
            numberOfDayOpenGame.SetIfChanged(OpenGameDI.NumberOfDayOpenGame);
            coin.SetIfChanged((float)MoneyDI.Coin.Amount);
            coinConsumed.SetIfChanged(UEHistory.GetTotalAmount(UEHLibrary.minus_coin));
            totalCoin.SetIfChanged(UEHistory.GetTotalAmount(UEHLibrary.plus_coin));
            gem.SetIfChanged(AnalyticsNumber.ToInt32Saturated(MoneyDI.Gem.Amount));
            gemConsumed.SetIfChanged(TotalAsInt(UEHLibrary.minus_gem));
            totalGem.SetIfChanged(TotalAsInt(UEHLibrary.plus_gem));
            totalRewardAdsWatched.SetIfChanged(TotalAsInt(UEHLibrary.watch_rewarded_ads));
            totalInterstitialAdsWatched.SetIfChanged(TotalAsInt(UEHLibrary.watch_inter_ads));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            throw;
        }
    }

    /// <summary>Forgets what was sent, when a host ends.</summary>
    internal static void ResetStatics() => CreateProperties();

    static int TotalAsInt(string eventName) => AnalyticsNumber.ToInt32Saturated(UEHistory.GetTotalAmount(eventName));

    static void CreateProperties()
    {
        gameConfigId = new UserProperty<string>("game_config_id", "not_define");
        numberOfTimeOpenGame = new UserProperty<int>("session_count", Unset);
        numberOfDayOpenGame = new UserProperty<int>("login_day_count", Unset);
        coin = new UserProperty<float>("coin", Unset);
        coinConsumed = new UserProperty<float>("coin_consumed", Unset);
        totalCoin = new UserProperty<float>("total_coin", Unset);
        gem = new UserProperty<int>("gem", Unset);
        gemConsumed = new UserProperty<int>("gem_consumed", Unset);
        totalGem = new UserProperty<int>("total_gem", Unset);
        totalRewardAdsWatched = new UserProperty<int>("rewarded_watched", Unset);
        totalInterstitialAdsWatched = new UserProperty<int>("inter_watched", Unset);
    }
}
