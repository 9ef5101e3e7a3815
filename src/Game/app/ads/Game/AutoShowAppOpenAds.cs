/*
 * Two coroutines end in the same AdsManager request: Start launches the opening one, and
 * OnApplicationPause launches the resume one. Only the component held in the static instance acts,
 * so a duplicate in the scene requests nothing. Going to the background cancels pending waits, so
 * a return begins with a fresh one.
 */
using System.Collections;
using Engine;
using Tavric.Utilities;

namespace Tavric.AdsSystem;

/// <summary>
/// Requests an app-open ad when the game opens (as soon as one is ready, for at most
/// <see cref="showWhenOpenAppTimeout"/> seconds) and each time the game comes back from the background,
/// once no full-screen ad shows any more. The manager's conditions decide whether it shows.
/// </summary>
public sealed class AutoShowAppOpenAds : Component
{
    const float StartRetryInterval = 0.5f;
    const float ResumePollInterval = 0.25f;

    public bool showWhenOpenApp = true;
    public float showWhenOpenAppTimeout = 10f;
    public bool showEveryTimeResumeApp = true;

    static AutoShowAppOpenAds? instance;
    Coroutine? startRoutine;
    Coroutine? resumeRoutine;

    public static AutoShowAppOpenAds? Instance => instance;

    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref instance, this))
            DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (instance == this && showWhenOpenApp)
            startRoutine = StartCoroutine(ShowWhenOpenTimeline());
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this)
            return;
        if (paused)
        {
            // The return makes its own request, so a surviving opening wait could ask twice; with
            // resume requests off, it is left running.
            if (showEveryTimeResumeApp)
                Stop(ref startRoutine);
            Stop(ref resumeRoutine);
            return;
        }

        if (!showEveryTimeResumeApp)
            return;
        // Two resume calls without a pause between them would otherwise leave two waits, each
        // requesting an ad.
        Stop(ref resumeRoutine);
        resumeRoutine = StartCoroutine(ShowWhenResumeTimeline());
    }

    IEnumerator ShowWhenOpenTimeline()
    {
        var start = Time.realtimeSinceStartup;
        var wait = new WaitForSecondsRealtime(StartRetryInterval);
        while (true)
        {
            if (AdsManager.IsAnyAppOpenAdsReady())
            {
                startRoutine = null;
                AdsManager.ShowAppOpenAds();
                yield break;
            }

            // Readiness is tested first, so even a zero timeout gets one check; at 10 seconds,
            // polling every 0.5, the wait ends on the first check past 10.
            if (Time.realtimeSinceStartup - start > showWhenOpenAppTimeout)
            {
                startRoutine = null;
                Debug.Log("Auto Show AppOpenAds When Open App Timeout");
                yield break;
            }

            yield return wait;
        }
    }

    IEnumerator ShowWhenResumeTimeline()
    {
        var wait = new WaitForSecondsRealtime(ResumePollInterval);
        // This wait has no time limit, and readiness is left to the manager.
        while (AdsManager.IsShowingAnyFullScreenAds)
            yield return wait;
        resumeRoutine = null;
        AdsManager.ShowAppOpenAds();
    }

    void Stop(ref Coroutine? routine)
    {
        if (routine == null)
            return;
        StopCoroutine(routine);
        routine = null;
    }
}
