using AnalyticsSystem;
using DataSystem.LuckSpin;
using DataSystem.OpenGame;
using DataTableSystem.Sample;
using GameConfigSystem;
using GameDataTable.CharacterCombat;
using GameDataTable.LevelFailedInfo;
using LevelSystem;
using Platform.Ads;
using Platform.Attribution;
using Platform.Firebase;
using Platform.Social;
using Tavric.AdsSystem;
using Tavric.AnalyticsSystem;
using Tavric.AudioSystem;
using Tavric.FacebookSystem;
using Tavric.FirebaseSystem;
using Tavric.LocalizationSystem;
using Tavric.PoolSystem;
using Tavric.RemoteConfigSystem;
using Tavric.SaveGameSystem;
using Tavric.SceneTransitionerSystem;
using Tavric.ToastSystem;
using Tavric.UI;
using Tavric.UI.SafeAreaSystem;
using Tavric.UserEventHistorySystem;
using Tavric.Utilities;
using Tavric.ViewAnimSystem;
using Tavric.WindowSystem;
using UI;
using VantlySDK.CrossAdv;

namespace Game;

/// <summary>
/// The one owner of the game's class-wide state. Every host of the game runs <see cref="Reset"/> when it
/// ends (<see cref="GameHost.Options"/>), so the next host in the same process starts as a fresh launch.
/// </summary>
public static class GameStatics
{
    /// <summary>Closes the saves (writing what is pending) and forgets every link, cache, table, registry and SDK stand-in state.</summary>
    public static void Reset()
    {
        // The saves close first, while the data folder they cached is still theirs to write to.
        SaveGame.ResetStatics();
        TavricRx.ResetStatics();
        GameLinks.Reset();
        InputGolden.ResetStatics();
        PoolManager.ResetStatics();
        GoogleTranslateAPI.ResetStatics();
        OpenGameDI.ResetStatics();
        CharacterCombatTable.ResetInstance();
        LevelFailedInfoTable.ResetInstance();
        LuckySpinTable.ResetInstance();
        EnemyTable.ResetInstance();
        LevelContent.ResetStatics();

        AudioSourceControllerPool.ResetStatics();
        EventStatic.ResetStatics();
        EventStaticOnce.ResetStatics();
        SceneTransitioner.ResetStatics();
        SceneTransitionerSetting.ResetStatics();
        LocalizationManager.ResetStatics();
        ToastMultiple.ResetStatics();
        ViewManager.ResetStatics();
        GUICamera.ResetStatics();
        SafeArea.ResetStatics();
        DebugAccessSetting.ResetStatics();
        RewardedAds.ResetStatics();
        WindowManager.ResetStatics();

        RemoteConfigManager.ResetStatics();
        GameConfigLibrary.ResetStatics();
        FirebaseManager.ResetStatics();
        CloudMessagingManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        AnalyticsSetUserProperty.ResetStatics();
        UEHistory.ResetStatics();
        AdsManager.ResetStatics();
        FacebookManager.ResetStatics();
        CrossAdv.ResetStatics();

        FirebaseRemoteConfig.ResetStatics();
        FirebaseMessaging.ResetStatics();
        FirebaseAnalytics.ResetStatics();
        AttributionSdk.ResetStatics();
        SocialSdk.ResetStatics();
        MediationSdk.ResetStatics();
        MobileAdsSdk.ResetStatics();
    }
}
