/*
 * Checks how the mediation service starts: who may start it, what happens when the SDK is slow,
 * silent or answers on another thread, and how the player's consent is asked, stored and passed
 * on. The service has two entry points, Initialize for the ads manager and InitializeFromExternal
 * with a callback, and both lead to one SDK start. Tests boot with start: false so that they can
 * make the first call themselves, after arranging the settings or the stored answer. Results are
 * read from the tokens, from GdrpDI and from the platform call log.
 */
using Engine;
using GdrpSystem;
using Platform;
using Platform.Ads;
using Tavric.SaveGameSystem;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Ads;

public sealed class MediationStartTests
{
    [Fact]
    public void The_first_start_call_starts_the_sdk_and_every_later_call_shares_its_tokens()
    {
        var (host, service) = MediationScene.Boot(start: false);
        using (host)
        {
            // The two callbacks add different amounts, so the total tells which ran: 1 means only
            // the first, 100 only the second and 101 both.
            var calls = 0;
            var external = service.InitializeFromExternal(_ => calls++);
            var again = service.InitializeFromExternal(_ => calls += 100);
            var started = service.Initialize();
            Assert.Same(external, again);
            Assert.Same(started, service.Initialize());

            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            Assert.True(started.Result);
            Assert.Equal(AdConsentApplies.DoesNotApply, external.Result.ConsentDialogState);
            Assert.Equal(1, calls);
            Assert.Single(PlatformCallLog.ReadAll(MediationSdk.Sdk), c => c.Call == "InitializeSdk");
            var keys = PlatformCallLog.ReadAll(MediationSdk.Sdk).Single(c => c.Call == "InitializeSdk").Arg("adUnitIds");
            // Pins the order of the ids: banner, interstitial, rewarded, app-open. The blank
            // banner id is passed along too and not filtered out.
            Assert.Equal($"[\"{MediationScene.Banner}\",\" \",\"{MediationScene.Inter}\",\"{MediationScene.Inter2}\",\"{MediationScene.Rewarded}\",\"{MediationScene.AppOpen}\"]", keys);
        }
    }

    [Fact]
    public void A_start_by_the_manager_first_never_runs_the_start_ups_callback()
    {
        var (host, service) = MediationScene.Boot(start: false);
        using (host)
        {
            var started = service.Initialize();
            var ran = false;
            // The start is already under way, so this callback is dropped, yet the returned token
            // must still get the SDK's answer.
            var external = service.InitializeFromExternal(_ => ran = true);
            Assert.True(host.RunUntil(() => external.IsFinished && started.IsFinished, 5));
            Assert.False(ran);
            Assert.True(external.HasResulted);
        }
    }

    /// <summary>
    /// The first row never gets an answer and must end by the bound; the other two get one that may
    /// arrive off the main thread.
    /// </summary>
    [Theory]
    [InlineData(true, AdCallbackThread.Main)]
    [InlineData(false, AdCallbackThread.Worker)]
    [InlineData(false, AdCallbackThread.Random)]
    public void A_start_that_never_answers_counts_as_failed_after_the_bound_and_one_off_the_main_thread_still_ends(bool neverAnswers, AdCallbackThread thread)
    {
        var (host, service) = MediationScene.Boot(
            s =>
            {
                s.startNeverAnswers = neverAnswers;
                s.callbackThread = thread;
            },
            start: false);
        using (host)
        {
            // No managed thread has the id -1, so this value means that the callback has not run.
            var callbackThread = -1;
            var external = service.InitializeFromExternal(_ => callbackThread = Environment.CurrentManagedThreadId);
            var started = service.Initialize();
            if (neverAnswers)
            {
                host.Host.AdvanceSeconds(service.initializeTimeout + 0.1f);
                // The same time-out looks different at the two entry points: the external token is
                // faulted, while Initialize ends normally with false.
                Assert.True(external.IsFaulted);
                Assert.False(started.Result);
                Assert.Equal(-1, callbackThread);
                return;
            }

            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            Assert.True(started.Result);
            // The test thread is the one that steps the host, so equal ids show that the answer
            // was brought back to it before the callback ran.
            Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        }
    }

    [Fact]
    public void A_fresh_install_is_asked_once_the_start_waits_for_the_answer_and_the_next_start_asks_nothing()
    {
        var (host, service) = MediationScene.Boot(s => s.consent = AdConsentApplies.Applies, start: false);
        using (host)
        {
            var started = service.Initialize();
            var popup = ViewManager.GetView(PopupGDRPManager.ViewName)!;
            Assert.True(host.RunUntil(() => popup.IsOpened, 5));
            // Three seconds without an answer must neither end the start nor store a status on the
            // player's behalf.
            host.Host.AdvanceSeconds(3f);
            Assert.False(started.IsFinished);
            Assert.Equal(GdrpStatus.NotDetermined, GdrpDI.GdrpStatus);

            var manager = popup.GetComponent<PopupGDRPManager>()!;
            // Opening the two legal pages is not an answer: the popup stays up and the start keeps
            // waiting.
            manager.ButtonTermOfService_OnClick();
            manager.ButtonPrivacyPolicy_OnClick();
            host.Step(2);
            Assert.Equal([manager.termOfServiceUrl, manager.privacyPolicyUrl], Application.OpenedUrls);
            Assert.False(started.IsFinished);
            Assert.True(popup.IsOpened);

            FakeAdsServiceTests.Press(host.Host, manager.buttonAccept!);
            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            Assert.Equal(GdrpStatus.Authorized, GdrpDI.GdrpStatus);
            Assert.True(MediationSdk.HasUserConsent);
            // Once answered, asking again gives back one and the same finished token and does not
            // raise the question anew.
            Assert.Same(manager.Open(), manager.Open());
            Assert.True(manager.Open().Result);

            // The restart builds a new scene, so the service has to be looked up again; the stored
            // answer is what carries over.
            host.Restart();
            var next = GameObject.Find("AppLovin Ads Service")!.GetComponent<Tavric.AdsSystem.AdsServices.AppLovin.AppLovinAdsService>()!;
            var again = next.Initialize();
            Assert.True(host.RunUntil(() => again.IsFinished, 5));
            // The popup must not even have been created, which is stricter than checking that it
            // is closed.
            Assert.False(ViewManager.IsHasViewInstance(PopupGDRPManager.ViewName));
            Assert.True(MediationSdk.HasUserConsent);
        }
    }

    /// <summary>
    /// Only Authorized counts as consent. The undefined value 7 is passed on as a refusal, but it
    /// stays stored unchanged and does not raise the question.
    /// </summary>
    [Theory]
    [InlineData(GdrpStatus.Denied, false)]
    [InlineData(GdrpStatus.Authorized, true)]
    [InlineData((GdrpStatus)7, false)]
    public void A_stored_answer_is_passed_on_without_asking(GdrpStatus stored, bool consent)
    {
        var (host, service) = MediationScene.Boot(s => s.consent = AdConsentApplies.Unknown, start: false);
        using (host)
        {
            // Stored before the start, because the start decides from this status whether to ask.
            GdrpDI.GdrpStatus = stored;
            var started = service.Initialize();
            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            Assert.False(ViewManager.IsHasViewInstance(PopupGDRPManager.ViewName));
            Assert.Equal(consent, MediationSdk.HasUserConsent);
            Assert.Equal(stored, GdrpDI.GdrpStatus);
        }
    }

    [Fact]
    public void Without_a_consent_view_the_question_stays_unanswered_and_the_start_goes_on()
    {
        var (host, service) = MediationScene.Boot(s => s.consent = AdConsentApplies.Applies, start: false);
        using (host)
        {
            // The view template loads without the popup component, so there is no one to ask.
            Resources.RegisterTemplate(ConsentTemplates.PopupPath, () => new GameObject("Not a popup"));
            var started = service.Initialize();
            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            Assert.True(started.Result);
            Assert.False(MediationSdk.HasUserConsent);
            // The SDK is told false, but nothing is stored, so a missing popup is not recorded as
            // the player's refusal.
            Assert.Equal(GdrpStatus.NotDetermined, GdrpDI.GdrpStatus);
            Assert.Contains(PlatformCallLog.ReadAll(MediationSdk.Sdk), c => c.Call == "SetHasUserConsent" && c.Arg("consent") == "false");
        }
    }

    [Fact]
    public void A_start_that_answered_in_time_stays_a_success_when_its_bound_passes()
    {
        var (host, service) = MediationScene.Boot(start: false);
        using (host)
        {
            // A null callback is accepted by this entry point.
            var external = service.InitializeFromExternal(null);
            var started = service.Initialize();
            Assert.True(host.RunUntil(() => started.IsFinished, 5));
            using var log = Debug.Capture();
            // Runs past the bound after the answer came, so a time-out check that is still pending
            // would show itself by changing a token or logging the error.
            host.Host.AdvanceSeconds(service.initializeTimeout + 0.5f);

            Assert.True(started.Result);
            Assert.True(external.IsFinished && !external.IsFaulted);
            Assert.False(log.Contains(LogType.Error, "did not answer its start"));
        }
    }
}
