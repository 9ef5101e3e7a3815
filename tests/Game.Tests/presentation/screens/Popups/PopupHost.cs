using Engine;
using Game.Tests.GameState;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.ToastSystem;
using UI;

namespace Game.Tests.Popups;

/// <summary>A fresh game state with the popup and toast templates, a level manager, and a scripted rewarded-ad answer.</summary>
internal sealed class PopupHost : IDisposable
{
    readonly StateHost state;

    PopupHost(StateHost state) => this.state = state;

    public ShowRewardedResult AdResult { get; set; } = ShowRewardedResult.Finished;

    /// <summary>The ad requests made, as "where/reason".</summary>
    public List<string> AdRequests { get; } = new();

    /// <summary>When set, the next ad stays pending until the test finishes this token.</summary>
    public WaitToken<ShowRewardedResult>? PendingAd { get; set; }

    public EngineHost Host => state.Host;

    public static PopupHost Boot()
    {
        var host = new PopupHost(StateHost.Start());
        PopupTemplates.Register();
        ToastTemplates.Register();
        new GameObject("Level Manager").AddComponent<LevelManager>();
        RewardedAds.Show = (where, reason) =>
        {
            host.AdRequests.Add(where + "/" + reason);
            return host.PendingAd ?? WaitToken<ShowRewardedResult>.CreateHasResulted(host.AdResult);
        };
        return host;
    }

    public static T Open<T>(string path)
        where T : Component
    {
        var root = Component.Instantiate(Resources.Load<GameObject>(path)!);
        var popup = root.GetComponent<T>()!;
        root.GetComponent<Tavric.ViewAnimSystem.ViewAnim>()!.OpenInstant();
        return popup;
    }

    public void Step(int frames = 1) => state.Step(frames);

    public void Seconds(float seconds) => state.Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public void Dispose()
    {
        TimeLeftDisplay.Now = () => DateTime.Now;
        LuckyBoxUIManager.NewShuffleRandom = () => new Random();
        state.Dispose();
    }

    /// <summary>The texts of the toasts on screen.</summary>
    public static List<string> Toasts()
    {
        var texts = new List<string>();
        if (ToastMultiple.Current is not { } toast)
            return texts;
        foreach (var shown in toast.showing)
            texts.Add(shown.GetComponentInChildren<Engine.Text>()!.text);
        return texts;
    }
}
