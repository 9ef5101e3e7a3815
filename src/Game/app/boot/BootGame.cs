using System.Collections;
using System.Globalization;
using AnalyticsSystem;
using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using GameConfigSystem;
using GdrpSystem;
using Platform.Attribution;
using Tavric.AnalyticsSystem;
using Tavric.FacebookSystem;
using Tavric.FirebaseSystem;
using Tavric.RemoteConfigSystem;
using Tavric.SaveGameSystem;
using Tavric.SceneTransitionerSystem;
using Tavric.UI.ProgressSystem;
using Tavric.Utilities;

namespace Game;

/// <summary>
/// The boot scene's start-up: frame rate, the loading screen, the attribution host, the ad network with
/// the tracking question, the objects that wait for it, the backend, analytics and remote settings,
/// the save data and the opening's analytics, then the game scene "SandBox" behind the transition.
/// Every step runs in a guard (a failing step is logged and the start-up goes on), and the game scene
/// loads after <see cref="maxStartupSeconds"/> of real time at the latest (the time the consent question
/// waits for its answer not counted), whatever is still waiting, with the listed objects switched on and
/// the save data and the opening's analytics done first.
/// </summary>
public sealed class BootGame : Component
{
    public const string GameSceneName = "SandBox";
    internal const float FakeProgressSeconds = 7f;
    internal const float ActivateListDelaySeconds = 1f;
    internal const float RemoteConfigWaitSeconds = 3f;
    internal const int FirstStartCoins = 200;
    const int FramesBeforeFrameRate = 5;

    public SceneTransitioner? sceneTransitioner;
    public Progressor? progressor;

    /// <summary>Starts the ad network and its consent question; the token ends once both are over. Null: no ad network on this build.</summary>
    public Func<Action, WaitToken>? appLovinAdsService;

    /// <summary>Inactive at first; switched on once the ad network is up.</summary>
    public List<GameObject> listObjectEnableAfterAskATT = new();

    /// <summary>The attribution SDK's custom host; empty keeps the SDK's own.</summary>
    public string appsflyerCustomHost = "";

    /// <summary>The longest the start-up may keep the loading screen up (a setting, real seconds, the consent question's wait not counted).</summary>
    public float maxStartupSeconds = 30f;

    public Coroutine? progressorRunningFakeCr;

    Coroutine? timeline;
    bool listActivated;
    bool handedOver;

    /// <summary>True once the game scene has been asked for.</summary>
    public bool HandedOver => handedOver;

    protected override void Awake() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    protected override void Start()
    {
        timeline = StartCoroutine(Timeline());
        StartCoroutine(WatchdogTimeline());
    }

    IEnumerator Timeline()
    {
        yield return Guarded(nameof(Init), Init());
        yield return Guarded(nameof(ShowUI), ShowUI());
        Guard(nameof(SetCustomHostAppsflyer), SetCustomHostAppsflyer);
        yield return Guarded(nameof(AskATT), AskATT());
        Guard(nameof(RunProgressFake), RunProgressFake);
        yield return Guarded(nameof(ActiveListObjectAfterAskATT), ActiveListObjectAfterAskATT());
        yield return Guarded(nameof(InitAndWaitSdk), InitAndWaitSdk());
        HandOver();
    }

    // The steps after the waits, run once: at the end of the timeline, or when the bound runs out.
    void HandOver()
    {
        if (handedOver)
            return;
        handedOver = true;
        Guard(nameof(InitUserData), InitUserData);
        Guard(nameof(SomeAnalytics), SomeAnalytics);
        Guard(nameof(StopRunProgressFake), StopRunProgressFake);
        Guard(nameof(LoadNextScene), LoadNextScene);
        Guard(nameof(ScheduleNotifications), ScheduleNotifications);
    }

    IEnumerator Init()
    {
        for (var i = 0; i < FramesBeforeFrameRate; i++)
            yield return null;
        FrameRateOptimizer.Optimize();
    }

    IEnumerator ShowUI()
    {
        var view = sceneTransitioner!.viewAnimAttached!;
        view.Open();
        while (!view.IsOpened)
            yield return null;
    }

    void SetCustomHostAppsflyer()
    {
        if (!string.IsNullOrWhiteSpace(appsflyerCustomHost))
            AttributionSdk.SetHost("", appsflyerCustomHost);
    }

    IEnumerator AskATT()
    {
        if (appLovinAdsService == null)
        {
            Debug.Log("No ad network on this build; the start-up leaves advertiser tracking as it is");
            yield break;
        }

        yield return appLovinAdsService(() => FacebookManager.SetNecessariesForAdsTracking(true));
    }

    void RunProgressFake()
    {
        StopRunProgressFake();
        progressorRunningFakeCr = StartCoroutine(ProgressFakeTimeline());
    }

    IEnumerator ProgressFakeTimeline()
    {
        if (progressor == null)
            yield break;
        progressor.SetValueAndAnimateValue(0f);
        var elapsed = 0f;
        while (true)
        {
            yield return new WaitForEndOfFrame();
            elapsed += Time.unscaledDeltaTime;
            if (elapsed >= FakeProgressSeconds)
                yield break;
            progressor.SetValueAndAnimateValue(progressor.MinValue + (progressor.MaxValue - progressor.MinValue) * (elapsed / FakeProgressSeconds));
        }
    }

    void StopRunProgressFake()
    {
        if (progressorRunningFakeCr != null)
            StopCoroutine(progressorRunningFakeCr);
    }

    IEnumerator ActiveListObjectAfterAskATT()
    {
        yield return new WaitForSecondsRealtime(ActivateListDelaySeconds);
        ActivateList();
        yield return new WaitForEndOfFrame();
    }

    void ActivateList()
    {
        listActivated = true;
        foreach (var item in listObjectEnableAfterAskATT)
        {
            if (item)
                item.SetActive(true);
        }
    }

    IEnumerator InitAndWaitSdk()
    {
        yield return FirebaseManager.Instance.wtInit;
        var analytics = AnalyticsManager.Instance;
        if (analytics == null)
            Debug.LogError("BootGame: the boot scene has no AnalyticsManager; events wait for nothing");
        else
            yield return analytics.wtInit;
        yield return RemoteConfigManager.GetWaitTokenFetchConfig(RemoteConfigWaitSeconds);
        Debug.Log("GameConfigId: " + GameConfigLibrary.gameConfigId);
    }

    void InitUserData()
    {
        SaveGame.Login();
        OpenGameDI.IncreaseNumberOfTimeOpenGame();
        MoneyDI.Coin.SetDefaultAmount(FirstStartCoins);
    }

    void SomeAnalytics()
    {
        AnalyticsSetUserProperty.SetAll();
        AnalyticsLogEventLibrary.OpenApp();
    }

    void LoadNextScene()
    {
        if (sceneTransitioner != null)
        {
            sceneTransitioner.LoadSceneAsync(GameSceneName);
            return;
        }

        Debug.LogError("BootGame has no scene transitioner; " + GameSceneName + " loads without one");
        SceneManager.LoadScene(GameSceneName);
    }

    void ScheduleNotifications()
    {
    }

    /// <summary>The hook for a daily reminder to play at <paramref name="fireHour"/>; this build schedules no notification.</summary>
    public void ScheduleNotificationPlayGameRepeat(int id, string title, string body, int fireHour)
    {
    }

    // The game never stays on the loading screen: past the bound, whatever still waits is left behind.
    // The player reading the consent question is not the start-up being slow, so that wait is not counted.
    IEnumerator WatchdogTimeline()
    {
        var left = maxStartupSeconds;
        var last = Time.realtimeSinceStartup;
        while (left > 0f && !handedOver)
        {
            yield return null;
            var now = Time.realtimeSinceStartup;
            if (!PopupGDRPManager.IsAskingNow())
                left -= now - last;
            last = now;
        }

        if (handedOver)
            yield break;
        Debug.LogError("BootGame: the start-up took longer than " + maxStartupSeconds.ToString(CultureInfo.InvariantCulture) + " s; the game scene loads anyway");
        if (timeline != null)
            StopCoroutine(timeline);

        // The listed services (ads, analytics, messaging) still start, so the game does not run without them.
        if (!listActivated)
            Guard(nameof(ActivateList), ActivateList);
        HandOver();
    }

    static void Guard(string stepName, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            LogFailure(stepName, e);
        }
    }

    // Steps through a routine, ending it (logged) at its first exception instead of ending the start-up.
    static IEnumerator Guarded(string stepName, IEnumerator routine)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext())
                    yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                LogFailure(stepName, e);
                yield break;
            }

            yield return current;
        }
    }

    static void LogFailure(string stepName, Exception e)
    {
        Debug.LogError("BootGame: step " + stepName + " failed and is skipped: " + e.Message);
        Debug.LogException(e);
    }
}
