using Engine;
using Tavric.Utilities;

namespace Tavric.AdsSystem;

/// <summary>Requests the default banner once, when the game starts; a refused request is not repeated.</summary>
public sealed class AutoShowBanner : Component
{
    static AutoShowBanner? instance;

    public static AutoShowBanner? Instance => instance;

    /// <summary>The default banner at the manager's default place and size.</summary>
    public void ShowBanner() => AdsManager.ShowBannerAds();

    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref instance, this))
            DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (instance == this)
            ShowBanner();
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);
}
