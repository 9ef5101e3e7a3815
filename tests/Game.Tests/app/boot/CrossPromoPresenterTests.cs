/*
 * Checks that two presenters listening to the same static show events react only to an answer that
 * names them. The nested presenter counts calls instead of showing anything, and the test itself
 * raises the answers.
 */
using Engine;
using VantlySDK.CrossAdv;

namespace Game.Tests.Boot;

/// <summary>Cross-promotion presenters side by side: each hears only its own show's answer.</summary>
public sealed class CrossPromoPresenterTests
{
    /// <summary>A presenter that only counts its requests and what it heard.</summary>
    sealed class Counting : CrossAdvPresenter
    {
        public int requests;
        public int succeeded;
        public int failed;

        /// <summary>
        /// Sends nothing, so no answer arrives unless the test raises one.
        /// </summary>
        protected internal override void RequestShow() => requests++;

        internal override bool Present(CrossAdvRespondData campaign) => true;

        protected override void OnShowSucceeded() => succeeded++;

        protected override void OnShowFailed() => failed++;
    }

    [Fact]
    public void One_presenters_successful_show_stops_only_its_own_retries()
    {
        using var host = GameTestHost.Start("Cross Promo Presenter Scene", hooks: [typeof(TavricRx)]);
        var shown = new GameObject("Shown").AddComponent<Counting>();
        var other = new GameObject("Other").AddComponent<Counting>();
        host.Step();
        Assert.Equal((1, 1), (shown.requests, other.requests));

        CrossAdv.OnShowAdsSuccess.Invoke(shown);
        CrossAdv.OnShowAdsFailed.Invoke(other);
        // Half a second past the first delay leaves time for one retry: the failed presenter goes
        // from 1 request to 2, while the successful one stays at 1.
        host.Host.AdvanceSeconds(CrossAdvPresenter.FirstRetrySeconds + 0.5f);

        Assert.Equal((true, 1, 0, 1), (shown.ShowSuccess, shown.succeeded, shown.failed, shown.requests));
        Assert.Equal((false, 0, 1, 2), (other.ShowSuccess, other.succeeded, other.failed, other.requests));
    }
}
