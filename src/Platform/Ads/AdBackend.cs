using Engine;

namespace Platform.Ads;

/// <summary>Where a stand-in banner is anchored on the screen.</summary>
public enum AdScreenAnchor
{
    TopCenter = 0,
    BottomCenter = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>What a full-screen card shows: an interstitial, a rewarded ad (which pays a reward) or an app-open ad.</summary>
internal enum AdCardKind
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
}

/// <summary>One ad unit as the stand-in's debugger lists it.</summary>
public sealed record AdUnitSnapshot(string AdUnitId, string Format, string State);

/// <summary>What a full-screen show reports back: display failed (code, message), reward, hidden, revenue (amount, network).</summary>
internal sealed record FullScreenCallbacks(Action<int, string> DisplayFailed, Action? Reward, Action Hidden, Action<double, string> Revenue);

/// <summary>What a banner reports back: loaded (also after each refresh), load failed (code, message), revenue (amount, network).</summary>
internal sealed record BannerCallbacks(Action Loaded, Action<int, string> LoadFailed, Action<double, string> Revenue);

/// <summary>
/// The simulated ad back end behind the stand-in ad SDKs: it fills, delays and fails loads as its settings
/// section says, runs full-screen ads as cards with a countdown and a close button, keeps banners at their
/// anchors with automatic refreshes, and delivers every callback on the configured thread. Its timers run
/// on the host's real-time clock (virtual in tests). SDK calls come from the main thread.
/// </summary>
public sealed class AdBackend
{
    const int NoFillCode = 204;
    const int LoadErrorCode = -1;
    const int NotReadyCode = -24;
    const int DisplayErrorCode = -23;

    readonly string sdk;
    readonly string section;
    readonly object gate = new();
    readonly Dictionary<string, (string format, string state)> units = new(StringComparer.Ordinal);
    readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, BannerRecord> banners = new(StringComparer.Ordinal);
    AdBackendRunner? runner;
    Random? random;
    int version;
    int randomSeed;

    internal AdBackend(string sdk, string section)
    {
        this.sdk = sdk;
        this.section = section;
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdCardScreen? ShowingCard { get; private set; }

    /// <summary>The debugger panel while it is open, or null.</summary>
    public AdDebuggerScreen? Debugger { get; private set; }

    public AdSdkSettings Settings => PlatformSettings.Section<AdSdkSettings>(section);

    /// <summary>Grows at every change of an ad unit's state, so a view of <see cref="Units"/> knows when to redraw.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Every ad unit asked for so far, with its state, in name order.</summary>
    public IReadOnlyList<AdUnitSnapshot> Units
    {
        get
        {
            lock (gate)
                return units.OrderBy(u => u.Key, StringComparer.Ordinal).Select(u => new AdUnitSnapshot(u.Key, u.Value.format, u.Value.state)).ToList();
        }
    }

    /// <summary>The banner of that ad unit, while it exists.</summary>
    public AdBannerScreen? BannerOf(string adUnitId)
    {
        lock (gate)
            return banners.TryGetValue(adUnitId, out var banner) ? banner.Screen : null;
    }

    /// <summary>Closes the full-screen ad on screen at once, countdown or not (what the player's close does once it shows).</summary>
    public void CloseShowing() => ShowingCard?.Close();

    internal void Record(string call, params (string name, object? value)[] args) => PlatformCallLog.Record(sdk, call, args);

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    internal void After(float seconds, Action action) => Runner.Schedule(seconds, action);

    /// <summary>Hands a callback to the game on the configured thread; an exception in it is logged, as the SDK's own dispatcher would.</summary>
    internal void Deliver(Action callback)
    {
        var settings = Settings;
        var worker = settings.callbackThread switch
        {
            AdCallbackThread.Worker => true,
            AdCallbackThread.Random => Draw(settings) < 0.5,
            _ => false,
        };
        if (worker)
            _ = Task.Run(() => Guard(callback));
        else
            Guard(callback);
    }

    /// <summary>Starts the SDK; <paramref name="answered"/> is delivered after the start latency, unless the start never answers.</summary>
    internal void Start(Action answered)
    {
        var settings = Settings;
        Record("Start", ("latencySeconds", settings.startLatencySeconds), ("neverAnswers", settings.startNeverAnswers), ("consent", settings.consent.ToString()));
        if (!settings.startNeverAnswers)
            After(settings.startLatencySeconds, () => Deliver(answered));
    }

    internal void Load(string format, string adUnitId, Action onLoaded, Action<int, string> onFailed)
    {
        var unit = Settings.For(adUnitId);
        Record("Load", ("format", format), ("adUnitId", adUnitId));
        SetState(adUnitId, format, "loading");
        After(unit.loadLatencySeconds, () =>
        {
            var (code, message) = LoadOutcome(unit);
            if (code != 0)
            {
                SetState(adUnitId, format, "failed: " + message);
                Deliver(() => onFailed(code, message));
                return;
            }

            lock (gate)
                loaded.Add(adUnitId);
            SetState(adUnitId, format, "ready");
            Deliver(onLoaded);
        });
    }

    internal void Show(string format, string adUnitId, AdCardKind kind, FullScreenCallbacks callbacks)
    {
        var unit = Settings.For(adUnitId);
        Record("Show", ("format", format), ("adUnitId", adUnitId));
        bool ready;
        lock (gate)
            ready = loaded.Remove(adUnitId);
        if (!ready || unit.showFails || ShowingCard != null)
        {
            var message = !ready ? "Ad not ready" : unit.showFails ? "Display failed (simulated)" : "Another ad is on screen";
            SetState(adUnitId, format, "failed: " + message);
            After(0f, () => Deliver(() => callbacks.DisplayFailed(ready ? DisplayErrorCode : NotReadyCode, message)));
            return;
        }

        SetState(adUnitId, format, "showing");
        var card = AdScreens.Card(Runner.transform, kind, unit.networkName, unit.displaySeconds);
        ShowingCard = card;
        var start = Time.realtimeSinceStartup;
        var rewardDue = kind == AdCardKind.Rewarded && unit.rewardAtSeconds >= 0f;
        card.closed = () =>
        {
            ShowingCard = null;
            Record("Closed", ("format", format), ("adUnitId", adUnitId), ("seconds", Time.realtimeSinceStartup - start));
            SetState(adUnitId, format, "shown");
            Deliver(callbacks.Hidden);
        };
        After(0f, () => Deliver(() => callbacks.Revenue(unit.revenue, unit.networkName)));
        if (rewardDue && callbacks.Reward is { } reward)
        {
            After(unit.rewardAtSeconds, () =>
            {
                if (ShowingCard != card)
                    return;
                Record("Reward", ("format", format), ("adUnitId", adUnitId));
                Deliver(reward);
            });
        }
    }

    internal void CreateBanner(string adUnitId, AdScreenAnchor anchor, bool fullWidth, BannerCallbacks callbacks)
    {
        var unit = Settings.For(adUnitId);
        Record("CreateBanner", ("adUnitId", adUnitId), ("anchor", anchor.ToString()), ("fullWidth", fullWidth));
        DestroyBanner(adUnitId);
        var banner = new BannerRecord(AdScreens.Banner(Runner.transform, anchor, fullWidth, unit.networkName), callbacks);
        lock (gate)
            banners[adUnitId] = banner;
        SetState(adUnitId, "banner", "loading");
        After(unit.loadLatencySeconds, () => RefreshBanner(adUnitId, banner, true));
    }

    internal void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    internal void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    internal void DestroyBanner(string adUnitId)
    {
        BannerRecord? banner;
        lock (gate)
        {
            if (!banners.Remove(adUnitId, out banner))
                return;
        }

        Record("DestroyBanner", ("adUnitId", adUnitId));
        banner.Destroyed = true;
        SetState(adUnitId, "banner", "destroyed");
        if (banner.Screen)
            EngineObject.Destroy(banner.Screen.gameObject);
    }

    /// <summary>Opens the debugger panel listing every ad unit and its state.</summary>
    internal void ShowDebugger(string title)
    {
        Record("ShowMediationDebugger");
        if (Debugger)
            return;
        Debugger = AdScreens.Debugger(Runner.transform, title, this);
        Debugger.closed = () => Debugger = null;
    }

    void RefreshBanner(string adUnitId, BannerRecord banner, bool first)
    {
        if (banner.Destroyed)
            return;
        var unit = Settings.For(adUnitId);
        var (code, message) = first ? LoadOutcome(unit) : unit.refreshFails ? (LoadErrorCode, "Refresh failed (simulated)") : (0, "");
        if (code != 0)
        {
            SetState(adUnitId, "banner", "failed: " + message);
            Deliver(() => banner.Callbacks.LoadFailed(code, message));
        }
        else
        {
            banner.Loaded = true;
            banner.Paid = false;
            banner.Screen.SetShown(banner.Visible);
            banner.Screen.Refreshed(unit.networkName);
            SetState(adUnitId, "banner", banner.Visible ? "showing" : "hidden");
            Deliver(banner.Callbacks.Loaded);
            PayIfShown(banner, unit);
        }

        // A banner that never loaded has nothing to refresh; one on screen keeps its old ad after a failed refresh.
        if ((banner.Loaded || !first) && unit.bannerRefreshSeconds > 0f)
            After(unit.bannerRefreshSeconds, () => RefreshBanner(adUnitId, banner, false));
    }

    void SetBannerVisible(string adUnitId, bool visible)
    {
        Record(visible ? "ShowBanner" : "HideBanner", ("adUnitId", adUnitId));
        BannerRecord? banner;
        lock (gate)
        {
            if (!banners.TryGetValue(adUnitId, out banner))
                return;
        }

        banner.Visible = visible;
        if (!banner.Loaded)
            return;
        banner.Screen.SetShown(visible);
        SetState(adUnitId, "banner", visible ? "showing" : "hidden");
        PayIfShown(banner, Settings.For(adUnitId));
    }

    // A banner's ad earns once, the first time it is on screen.
    void PayIfShown(BannerRecord banner, AdUnitSettings unit)
    {
        if (!banner.Visible || banner.Paid)
            return;
        banner.Paid = true;
        After(0f, () => Deliver(() => banner.Callbacks.Revenue(unit.revenue, unit.networkName)));
    }

    (int code, string message) LoadOutcome(AdUnitSettings unit)
    {
        if (unit.loadFails)
            return (LoadErrorCode, "Load failed (simulated)");
        return Draw(Settings) < unit.fillRate ? (0, "") : (NoFillCode, "No fill");
    }

    double Draw(AdSdkSettings settings)
    {
        lock (gate)
        {
            if (random == null || randomSeed != settings.seed)
            {
                random = new Random(settings.seed);
                randomSeed = settings.seed;
            }

            return random.NextDouble();
        }
    }

    void SetState(string adUnitId, string format, string state)
    {
        lock (gate)
            units[adUnitId] = (format, state);
        Interlocked.Increment(ref version);
    }

    AdBackendRunner Runner
    {
        get
        {
            if (runner)
                return runner!;
            var root = new GameObject("Ad SDK Stand-in (" + sdk + ")");
            EngineObject.DontDestroyOnLoad(root);
            runner = root.AddComponent<AdBackendRunner>();
            return runner;
        }
    }

    void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogError(sdk + ": a callback of the game threw: " + e.Message);
            Debug.LogException(e);
        }
    }

    sealed class BannerRecord
    {
        public BannerRecord(AdBannerScreen screen, BannerCallbacks callbacks)
        {
            Screen = screen;
            Callbacks = callbacks;
        }

        public AdBannerScreen Screen { get; }

        public BannerCallbacks Callbacks { get; }

        public bool Visible { get; set; }

        public bool Loaded { get; set; }

        public bool Paid { get; set; }

        public bool Destroyed { get; set; }
    }
}

/// <summary>The back end's clock: runs its timed steps on the main thread, in the order they fall due.</summary>
internal sealed class AdBackendRunner : Component
{
    readonly List<(float due, Action action)> pending = new();
    readonly List<Action> due = new();

    public void Schedule(float seconds, Action action) => pending.Add((Time.realtimeSinceStartup + Math.Max(0f, seconds), action));

    protected override void Update()
    {
        if (pending.Count == 0)
            return;
        var now = Time.realtimeSinceStartup;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].due > now)
                continue;
            due.Add(pending[i].action);
            pending.RemoveAt(i);
            i--;
        }

        foreach (var action in due)
            action();
        due.Clear();
    }
}
