using System.Collections;
using Engine;
using Platform.Attribution;
using Tavric.RemoteConfigSystem;

namespace GameConfigSystem;

/// <summary>
/// The game's twenty remotely tunable settings. Each property reads the remote configuration on every
/// access: the default below until the fetch has succeeded, the remote value (fixed for the run) after.
/// </summary>
public static class GameConfigLibrary
{
    /// <summary>Seconds of unscaled time the watcher waits for the fetch to start.</summary>
    public static float waitStartFetchConfigTimeOut = 60f;

    const float FetchTimeOut = 5f;

    static bool registered;

    /// <summary>Every key with its default, in declaration order.</summary>
    public static readonly IReadOnlyDictionary<string, object> defaultConfigForRemoteConfig = new Dictionary<string, object>
    {
        ["game_config_id"] = "local",
        ["inter_interval"] = 0,
        ["inter_interval_from_rewarded"] = 20,
        ["inter_min_level_show"] = 3,
        ["app_open_ads_interval"] = 20,
        ["appsflyer_host"] = AttributionSdk.DefaultHost,
        ["coin_rate_5_stars"] = 1000,
        ["enable_rate_pop_up"] = true,
        ["level_ask_rate"] = 4,
        ["level_enable_premium_character_buy"] = 10,
        ["coin_gift_watch_ads_multiplier"] = 10,
        ["gift_level_start"] = 8,
        ["coin_gift_level_attempt_step"] = 4,
        ["coin_gift_level_attempt_start"] = 2,
        ["coin_gift_enable"] = true,
        ["delete_character_enable"] = true,
        ["enable_multiple_inters"] = false,
        ["enable_aoa"] = true,
        ["enable_cross_ads"] = true,
        ["cross_ads_show_per_level"] = 5,
    };

    public static string gameConfigId => RemoteConfigManager.GetValue<string>("game_config_id");

    public static int interInterval => RemoteConfigManager.GetValue<int>("inter_interval");

    public static int interIntervalFromRewarded => RemoteConfigManager.GetValue<int>("inter_interval_from_rewarded");

    public static int interMinLevelShow => RemoteConfigManager.GetValue<int>("inter_min_level_show");

    public static int appOpenAdsInterval => RemoteConfigManager.GetValue<int>("app_open_ads_interval");

    public static string appsflyerHost => RemoteConfigManager.GetValue<string>("appsflyer_host");

    public static int coinRate5Stars => RemoteConfigManager.GetValue<int>("coin_rate_5_stars");

    public static bool enableRatePopUp => RemoteConfigManager.GetValue<bool>("enable_rate_pop_up");

    public static int levelAskRate => RemoteConfigManager.GetValue<int>("level_ask_rate");

    public static int levelEnablePremiumCharacterBuy => RemoteConfigManager.GetValue<int>("level_enable_premium_character_buy");

    public static int coinGiftWatchAdsMultiplier => RemoteConfigManager.GetValue<int>("coin_gift_watch_ads_multiplier");

    public static int giftLevelStart => RemoteConfigManager.GetValue<int>("gift_level_start");

    public static int coinGiftLevelAttemptStep => RemoteConfigManager.GetValue<int>("coin_gift_level_attempt_step");

    public static int coinGiftLevelAttemptStart => RemoteConfigManager.GetValue<int>("coin_gift_level_attempt_start");

    public static bool coinGiftEnable => RemoteConfigManager.GetValue<bool>("coin_gift_enable");

    public static bool deleteCharacterEnable => RemoteConfigManager.GetValue<bool>("delete_character_enable");

    public static bool enableMultipleInters => RemoteConfigManager.GetValue<bool>("enable_multiple_inters");

    public static bool enableAOA => RemoteConfigManager.GetValue<bool>("enable_aoa");

    public static bool enableCrossAds => RemoteConfigManager.GetValue<bool>("enable_cross_ads");

    public static int crossAdsShowPerLevel => RemoteConfigManager.GetValue<int>("cross_ads_show_per_level");

    /// <summary>
    /// The period rule of the coin gift and the cross-promotion slot: the counter itself for a period
    /// of 0, 0 for -1, else the remainder of truncated division.
    /// </summary>
    public static int ReduceByPeriod(int counter, int period) => period switch
    {
        0 => counter,
        -1 => 0,
        _ => counter % period,
    };

    /// <summary>Declares the defaults and starts the watcher, once per process (a later boot in the same process, as in tests, finds them declared).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void AutoInitGameConfigManager()
    {
        if (registered)
            return;
        registered = true;
        Debug.Log("GameConfigManager.Init - Add default config to remote config");
        RemoteConfigManager.AddDefaultConfigCollection(defaultConfigForRemoteConfig!);
        TavricRx.RunCoroutine(InitTimeline());
    }

    /// <summary>Reports in the log how the fetch went; changes no read.</summary>
    public static IEnumerator InitTimeline()
    {
        Debug.Log("GameConfigManager.Init - Wait RemoteConfigManager start fetch");
        for (var i = 0; i < 5; i++)
            yield return null;
        var start = Time.unscaledTime;
        while (RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.NotFetch)
        {
            if (Time.unscaledTime - start >= waitStartFetchConfigTimeOut)
            {
                Debug.LogError("GameConfigManager.Init - Wait RemoteConfigManager start fetch -> timeout");
                ImportFromRemoteConfig();
                yield break;
            }

            yield return null;
        }

        start = Time.unscaledTime;
        while (RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.Fetching && Time.unscaledTime - start < FetchTimeOut)
            yield return null;

        switch (RemoteConfigManager.FetchConfigStatus)
        {
            case FetchConfigStatus.Fetching:
                Debug.LogError("GameConfigManager.Init - Wait RemoteConfigManager fetch timeout");
                break;
            case FetchConfigStatus.FetchFailed:
                Debug.LogError("GameConfigManager.Init - RemoteConfigManager fetch failed");
                break;
            case FetchConfigStatus.FetchSuccess:
                Debug.Log("GameConfigManager.Init - RemoteConfigManager fetch success");
                break;
        }

        ImportFromRemoteConfig();
    }

    /// <summary>Lets the next boot declare the defaults again, after the remote configuration was reset, when a host ends.</summary>
    internal static void ResetStatics() => registered = false;

    /// <summary>A hook at the end of the watcher for settings that must be copied once; none need it yet.</summary>
    public static void ImportFromRemoteConfig()
    {
    }
}
