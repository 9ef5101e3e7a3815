using System.Globalization;
using CharacterSystem;
using DataSystem.Analytics;
using Engine;
using Platform.Attribution;
using Platform.Firebase;
using Tavric.AnalyticsSystem;

namespace AnalyticsSystem;

/// <summary>
/// The game's analytics vocabulary: one operation per event, with fixed event and parameter names.
/// Most events first refresh the user properties. They go through <see cref="AnalyticsManager"/>, so
/// they are dropped until it is ready; the one-time attribution milestones go to the attribution SDK
/// directly. No operation throws at its caller.
/// </summary>
public static class AnalyticsLogEventLibrary
{
    const string AdPlatform = "AppLovin";
    const string RevenueCurrency = "USD";

    public static void OpenApp()
    {
        Debug.Log("open_app");
        LogEvent("open_app", true);
    }

    public static void StartCampLevel(int level) => LogLevel("play_level", "_start", level);

    public static void WinCampLevel(int level) => LogLevel("win_level", "_win", level);

    public static void LoseCampLevel(int level) => LogLevel("lose_level", "_lose", level);

    /// <summary>A character bought with a rewarded ad: "reward_melee" or "reward_range".</summary>
    public static void RewardCharacter(CharacterType ct) => LogEvent("reward_" + CharacterTypeExtension.ToString(ct), true);

    public static void RewardFinishLevel(bool win) => LogEvent(win ? "reward_end_win" : "reward_end_lose", true);

    public static void RewardSpin() => LogEvent("reward_spin", true);

    public static void RewardKey() => LogEvent("reward_key", true);

    public static void InterAdsAttempt() => LogEvent("inter_attempt", true);

    public static void InterAdsAvailable(string? where, string? reason) => LogPlacement("inter_available", where, reason);

    public static void InterAdsNotAvailable(string? where, string? reason) => LogPlacement("inter_not_available", where, reason);

    public static void InterAdsStart(string? where, string? reason)
    {
        LogPlacement("inter_start", where, reason);
        SendAttribution("af_inters");
    }

    public static void InterAdsStartFail(string? where, string? reason) => LogPlacement("inter_start_fail", where, reason);

    public static void InterAdsEnd(string? where, string? reason) => LogPlacement("inter_end", where, reason);

    public static void RewardAdsAttempt() => LogEvent("reward_attempt", true);

    public static void RewardedAdsAvailable(string? where, string? reason) => LogPlacement("rewarded_available", where, reason);

    public static void RewardedAdsNotAvailable(string? where, string? reason) => LogPlacement("rewarded_not_available", where, reason);

    public static void RewardedAdsStart(string? where, string? reason)
    {
        LogPlacement("rewarded_start", where, reason);
        SendAttribution("af_reward");
    }

    public static void RewardedAdsStartFail(string? where, string? reason) => LogPlacement("rewarded_start_fail", where, reason);

    public static void RewardedAdsSkip(string? where, string? reason) => LogPlacement("rewarded_skip", where, reason);

    public static void RewardedAdsFinish(string? where, string? reason) => LogPlacement("rewarded_finish", where, reason);

    public static void OpenAdsSuccess()
    {
        LogEvent("open_app_ads_success", true);
        SendAttribution("af_AOA");
    }

    public static void BannerAdsImpression() => LogEvent("banner_ads_impression", true);

    public static void InternetOff() => LogEvent("internet_off", true);

    public static void PlusCoin(decimal amount, string? where, string? reason) => LogMoney("plus_coin", amount, where, reason, true);

    public static void MinusCoin(decimal amount, string? where, string? reason) => LogMoney("minus_coin", amount, where, reason, false);

    public static void PlusGem(decimal amount, string? where, string? reason) => LogMoney("plus_gem", amount, where, reason, false);

    public static void MinusGem(decimal amount, string? where, string? reason) => LogMoney("minus_gem", amount, where, reason, false);

    /// <summary>The tenth interstitial of the first day: attribution "af_event_10inters", once per installation.</summary>
    public static void Af10Inters()
    {
        SendAttribution("af_event_10inters");
        Debug.Log("af_event_10inters");
        AnalyticsDI.SetEvent10Fired();
    }

    /// <summary>Ten interstitials and five rewarded ads on the first day: attribution "af_event_15ads", once per installation.</summary>
    public static void Af15Ads()
    {
        SendAttribution("af_event_15ads");
        Debug.Log("af_event_15ads");
        AnalyticsDI.SetEvent15Fired();
    }

    /// <summary>
    /// A paid impression's revenue: "ad_impression" straight to the backend (so also before the analytics
    /// manager is ready), "af_ad_revenue" to attribution, and the revenue to attribution's ad-revenue
    /// connector. Any thread may call it; it touches no game state.
    /// </summary>
    public static void AdImpression(AdImpressionData impressionData)
    {
        var network = impressionData.NetworkName ?? string.Empty;
        var adUnit = impressionData.AdUnitIdentifier ?? string.Empty;
        var format = impressionData.AdFormat ?? string.Empty;
        var revenue = impressionData.Revenue;
        FirebaseAnalytics.LogEvent(
            "ad_impression",
            new Parameter("ad_platform", AdPlatform),
            new Parameter("ad_source", network),
            new Parameter("ad_unit_name", adUnit),
            new Parameter("ad_format", format),
            new Parameter("value", revenue),
            new Parameter("currency", RevenueCurrency));
        AttributionSdk.SendEvent("af_ad_revenue", new Dictionary<string, string>
        {
            ["ad_platform"] = AdPlatform,
            ["ad_source"] = network,
            ["ad_unit_name"] = adUnit,
            ["ad_format"] = format,
            ["value"] = revenue.ToString("0.0000", CultureInfo.InvariantCulture),
            ["currency"] = RevenueCurrency,
        });
        AdRevenueConnector.LogAdRevenue(
            new AdRevenueData(network, MediationNetwork.AppLovinMax, RevenueCurrency, revenue),
            new Dictionary<string, string> { ["ad_type"] = format, ["ad_unit"] = adUnit });
    }

    /// <summary>The level in decimal, left-padded with "0" to three digits: 7 is "007", 1234 stays "1234".</summary>
    public static string LevelText(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>
    /// "where" and "reason" with blanks as "_", lower-cased and joined by "_" ("in_game_finish_level");
    /// the "_" stays when a part is missing, so the two halves can always be told apart ("_spin").
    /// </summary>
    public static string Placement(string? where, string? reason) => PlacementPart(where) + "_" + PlacementPart(reason);

    static string PlacementPart(string? text) => (text ?? "").Replace(' ', '_').ToLowerInvariant();

    static void LogLevel(string eventName, string suffix, int level)
    {
        var text = LevelText(level);
        Debug.Log(eventName + ": " + text);
        LogEvent(eventName, new ParameterObject("level", text), true);
        LogEvent("level_" + text + suffix, true);
    }

    static void LogPlacement(string eventName, string? where, string? reason) =>
        LogEvent(eventName, new ParameterObject("placement", Placement(where, reason)), true);

    /// <summary>"where" and "reason" when the change carried them, then "amount" as a whole number.</summary>
    static void LogMoney(string eventName, decimal amount, string? where, string? reason, bool setAllUserProperty)
    {
        var parameters = new Dictionary<string, object?>(3);
        if (!string.IsNullOrEmpty(where))
            parameters["where"] = where;
        if (!string.IsNullOrEmpty(reason))
            parameters["reason"] = reason;
        parameters["amount"] = AnalyticsNumber.ToInt32Saturated(amount);
        if (RefreshProperties(setAllUserProperty))
            AnalyticsManager.LogEvent(eventName, parameters);
    }

    static void LogEvent(string eventName, bool setAllUserProperty)
    {
        if (RefreshProperties(setAllUserProperty))
            AnalyticsManager.LogEvent(eventName);
    }

    static void LogEvent(string eventName, ParameterObject parameter, bool setAllUserProperty)
    {
        if (RefreshProperties(setAllUserProperty))
            AnalyticsManager.LogEvent(eventName, parameter);
    }

    /// <summary>False when the refresh failed: the event is then dropped, and the game goes on.</summary>
    static bool RefreshProperties(bool setAllUserProperty)
    {
        if (!setAllUserProperty)
            return true;
        try
        {
            AnalyticsSetUserProperty.SetAll();
            return true;
        }
        catch (Exception)
        {
            // SetAll has logged the cause; an analytics failure must not break the game code that reported.
            return false;
        }
    }

    static void SendAttribution(string eventName) => AttributionSdk.SendEvent(eventName, null);
}
