/*
 * Checks small building blocks of the ads system: request tags, event data, placement names and
 * lists, the base network's answers and native content. The tests that need components boot a host
 * with an empty network list, leave the manager unstarted and call a network directly.
 */
using Engine;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices;
using Tavric.AdsSystem.Core;

namespace Game.Tests.Ads;

public sealed class AdsVocabularyTests
{
    /// <summary>A network that serves nothing: every answer is the base one.</summary>
    sealed class BareNetwork : AdsService
    {
    }

    [Theory]
    [InlineData("", "x", "reason")]
    [InlineData(null, null, "")]
    [InlineData(" ", "x", "where,reason")]
    public void Request_tags_keep_only_the_entries_that_are_not_empty(string? where, string? reason, string keys)
    {
        // Joining the keys also fixes their order, where before reason. A single space counts as a
        // value, so (" ", "x") gives "where,reason", while "" and null leave their key out.
        Assert.Equal(keys, string.Join(",", ParametersWhereReason.Create(where, reason).Keys));
    }

    [Fact]
    public void Event_data_reads_and_writes_the_callers_own_map()
    {
        // Create drops the null reason, so the "reason" entry found in map below can come only
        // from the write through data.
        var map = ParametersWhereReason.Create("in_game", null);
        var data = new OnAfterShowRewardedData(map) { reason = "gift_coin" };

        Assert.Equal(("in_game", "gift_coin"), (data.where, data.reason));
        Assert.Equal("gift_coin", map["reason"]);
        Assert.Null(new OnAfterShowRewardedData(null).where);
        // A missing map reads as null, but a value of the wrong type throws instead of passing for
        // an absent tag.
        Assert.Throws<InvalidCastException>(() => new OnAfterShowRewardedData(new() { ["where"] = 3 }).where);
    }

    [Theory]
    [InlineData("default", true)]
    [InlineData("Default", false)]
    public void Only_the_exact_name_default_is_the_default_placement(string name, bool isDefault)
    {
        Assert.Equal(isDefault, AdsPlacement.IsDefault(name));
    }

    [Fact]
    public void A_network_that_serves_nothing_warns_and_answers_neutrally_and_hiding_banners_keeps_its_mute_setting()
    {
        using var host = AdsScene.Boot(() => []);
        var network = new GameObject("Bare").AddComponent<BareNetwork>();
        network.serviceId = "bare";
        using var log = Debug.Capture();

        // Both results are read with no frame in between, so a network without ad code must answer
        // at once and not keep its caller waiting.
        Assert.Equal(ShowNativeResult.Failed, network.ShowNative("default", new NativeLayout(), null).Result);
        Assert.Equal(ShowRewardedResult.Failed, network.ShowRewarded("default", null).Result);
        Assert.False(network.IsAnyBannerReady());
        Assert.True(log.Contains(LogType.Warning, "AdsService - Not code for Native ads: bare"));
        Assert.True(network.Initialize().Result);

        // Hiding is tried with the flag on and then off, so code that forced either value
        // afterwards would fail one of the two checks.
        network.stopLogErrorNotSupportAds = true;
        network.HideAllBanner();
        Assert.True(network.stopLogErrorNotSupportAds);
        network.stopLogErrorNotSupportAds = false;
        // With the flag off, unsupported calls may warn, so the unchanged count shows that hiding
        // banners stays quiet by itself.
        var before = log.Count(LogType.Warning);
        network.HideAllBanner();
        Assert.Equal(before, log.Count(LogType.Warning));
        Assert.False(network.stopLogErrorNotSupportAds);
    }

    [Fact]
    public void Placement_lists_start_with_default_refuse_a_duplicate_and_remove_every_copy()
    {
        using var host = AdsScene.Boot(() => []);
        var network = new GameObject("Quick").AddComponent<ScriptedAdsService>();
        using var log = Debug.Capture();

        Assert.Equal(["default"], network.GetListInterstitialPlacementName());
        Assert.False(network.AddInterstitialPlacement("default", "x"));
        Assert.True(log.Contains(LogType.Error, "Cannot add interstitial placement because exist: default"));
        // Adding to the list directly bypasses the duplicate check and leaves two "default"
        // entries. One remove must clear both, and the next returns false because nothing is left.
        network.ListRewardedPlacement.Add(new AdsPlacement("default", "again"));
        Assert.True(network.RemoveRewardedPlacement("default"));
        Assert.Empty(network.GetListRewardedPlacementName());
        Assert.False(network.RemoveRewardedPlacement("default"));
    }

    [Fact]
    public void Native_content_is_stored_even_when_its_callback_throws()
    {
        // The callback throws on purpose. SetContent must not pass the exception on to its caller;
        // it ends up in the log once, with the content already stored.
        var element = new NativeElement<string>(null, _ => throw new InvalidOperationException("broken view"));
        using var log = Debug.Capture();

        element.SetContent("Fake Body");

        Assert.Equal("Fake Body", element.content);
        Assert.Equal(1, log.Count(LogType.Exception));
    }
}
