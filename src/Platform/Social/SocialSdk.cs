using Engine;

namespace Platform.Social;

/// <summary>How the stand-in social SDK behaves ("social" in the platform settings).</summary>
public sealed class SocialSettings
{
    /// <summary>Real seconds before the start completes.</summary>
    public float initLatencySeconds;

    /// <summary>The start never reports back.</summary>
    public bool initNeverCompletes;

    /// <summary>The SDK reports itself started before the game asks.</summary>
    public bool alreadyInitialized;

    /// <summary>A log-in request ends logged in (false: the player cancels).</summary>
    public bool loginSucceeds = true;

    /// <summary>The user id of a logged-in player.</summary>
    public string userId = "1000000001";

    /// <summary>The host of the picture requests.</summary>
    public string graphHost = "https://graph.facebook.com";
}

/// <summary>The outcome of a log-in: an error text when it failed, or cancelled by the player.</summary>
public sealed class SocialLoginResult
{
    public SocialLoginResult(bool cancelled, string? error)
    {
        Cancelled = cancelled;
        Error = error;
    }

    public bool Cancelled { get; }

    public string? Error { get; }
}

/// <summary>A logged-in player's access token.</summary>
public sealed class SocialAccessToken
{
    public SocialAccessToken(string userId, string tokenString)
    {
        UserId = userId;
        TokenString = tokenString;
    }

    public string UserId { get; }

    public string TokenString { get; }
}

/// <summary>
/// The social-login SDK: start with an activation report, the advertiser-ID collection and advertiser
/// tracking switches, log-in with read permissions and the access token, the host of its picture API,
/// and its callback when it covers the game (a log-in dialog) or uncovers it. Callbacks come on the
/// main thread, as the phone SDK delivers them.
/// </summary>
public static class SocialSdk
{
    public const string Sdk = "social";
    public const string SettingsSection = "social";

    static readonly object Gate = new();
    static bool initialized;
    static bool advertiserIdCollection;
    static bool advertiserTracking;
    static SocialAccessToken? accessToken;
    static Action<bool>? onHideGame;

    public static bool IsInitialized
    {
        get
        {
            lock (Gate)
                return initialized || PlatformSettings.Section<SocialSettings>(SettingsSection).alreadyInitialized;
        }
    }

    public static bool AdvertiserIdCollectionEnabled
    {
        get
        {
            lock (Gate)
                return advertiserIdCollection;
        }
    }

    public static bool AdvertiserTrackingEnabled
    {
        get
        {
            lock (Gate)
                return advertiserTracking;
        }
    }

    public static bool IsLoggedIn
    {
        get
        {
            lock (Gate)
                return accessToken != null;
        }
    }

    /// <summary>The logged-in player's token, or null.</summary>
    public static SocialAccessToken? CurrentAccessToken
    {
        get
        {
            lock (Gate)
                return accessToken;
        }
    }

    public static string GraphHost => PlatformSettings.Section<SocialSettings>(SettingsSection).graphHost;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs once it is up, <paramref name="onHideGameChanged"/> (game shown) whenever it covers or uncovers the game.</summary>
    public static void Init(Action onInitComplete, Action<bool> onHideGameChanged)
    {
        var settings = PlatformSettings.Section<SocialSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "Init", ("latencySeconds", settings.initLatencySeconds), ("neverCompletes", settings.initNeverCompletes));
        lock (Gate)
            onHideGame = onHideGameChanged;
        if (settings.initNeverCompletes)
            return;
        var mainThread = EngineHost.Current?.SyncContext;
        _ = Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.initLatencySeconds).ConfigureAwait(false);
            lock (Gate)
                initialized = true;
            PlatformCallLog.Record(Sdk, "InitCompleted");
            Deliver(mainThread, onInitComplete);
        });
    }

    public static void ActivateApp() => PlatformCallLog.Record(Sdk, "ActivateApp");

    public static void SetAdvertiserIdCollectionEnabled(bool enabled)
    {
        lock (Gate)
            advertiserIdCollection = enabled;
        PlatformCallLog.Record(Sdk, "SetAdvertiserIdCollectionEnabled", ("enabled", enabled));
    }

    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
        lock (Gate)
            advertiserTracking = enabled;
        PlatformCallLog.Record(Sdk, "SetAdvertiserTrackingEnabled", ("enabled", enabled));
    }

    /// <summary>Shows the log-in dialog over the game; <paramref name="onResult"/> runs when the player has answered.</summary>
    public static void LogInWithReadPermissions(IReadOnlyList<string>? permissions, Action<SocialLoginResult> onResult)
    {
        var settings = PlatformSettings.Section<SocialSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "LogInWithReadPermissions", ("permissions", permissions ?? []));
        var mainThread = EngineHost.Current?.SyncContext;
        Deliver(mainThread, () => HideGame(true));
        _ = Task.Run(() =>
        {
            lock (Gate)
                accessToken = settings.loginSucceeds ? new SocialAccessToken(settings.userId, "stand-in-" + Guid.NewGuid().ToString("N")) : null;
            PlatformCallLog.Record(Sdk, "LoginCompleted", ("success", settings.loginSucceeds));
            Deliver(mainThread, () =>
            {
                HideGame(false);
                onResult(new SocialLoginResult(!settings.loginSucceeds, null));
            });
        });
    }

    /// <summary>Covers (true) or uncovers the game the way the SDK's own dialogs do, when a host ends.</summary>
    public static void HideGame(bool hidden)
    {
        Action<bool>? callback;
        lock (Gate)
            callback = onHideGame;
        PlatformCallLog.Record(Sdk, "HideGame", ("hidden", hidden));
        callback?.Invoke(!hidden);
    }

    /// <summary>Back to a fresh install: not started, switches off, logged out, when a host ends.</summary>
    public static void ResetStatics()
    {
        lock (Gate)
        {
            initialized = false;
            advertiserIdCollection = false;
            advertiserTracking = false;
            accessToken = null;
            onHideGame = null;
        }
    }

    static void Deliver(SynchronizationContext? mainThread, Action callback)
    {
        if (mainThread == null)
            callback();
        else
            mainThread.Post(_ => callback(), null);
    }
}
