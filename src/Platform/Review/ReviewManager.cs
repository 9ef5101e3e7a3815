namespace Platform.Review;

/// <summary>Why a review request or launch failed; <see cref="NoError"/> when it did not.</summary>
public enum ReviewErrorCode
{
    NoError,
    PlayStoreNotFound,
    NoActiveAccount,
    ErrorValue,
    InvalidRequest,
}

/// <summary>How the stand-in store review behaves ("review" in the platform settings): real-time latency and the error of each step.</summary>
public sealed class ReviewSettings
{
    public float requestLatencySeconds;
    public ReviewErrorCode requestError = ReviewErrorCode.NoError;
    public float launchLatencySeconds;
    public ReviewErrorCode launchError = ReviewErrorCode.NoError;
}

/// <summary>The store's permission to show its review dialog once.</summary>
public sealed class PlayReviewInfo
{
    internal PlayReviewInfo(long id) => Id = id;

    internal long Id { get; }

    internal bool Used { get; set; }
}

/// <summary>A store operation that completes on a worker thread; poll <see cref="IsDone"/> from the game's frame.</summary>
public sealed class ReviewOperation<T>
    where T : class
{
    volatile bool isDone;
    ReviewErrorCode error;
    T? result;

    public bool IsDone => isDone;

    /// <summary>The error once done; <see cref="ReviewErrorCode.NoError"/> on success.</summary>
    public ReviewErrorCode Error => error;

    /// <summary>The result once done without error; null otherwise.</summary>
    public T? GetResult() => result;

    internal void Complete(ReviewErrorCode code, T? value)
    {
        error = code;
        result = code == ReviewErrorCode.NoError ? value : null;
        isDone = true;
    }
}

/// <summary>The marker a finished review flow hands back.</summary>
public sealed class ReviewFlowResult
{
    internal static readonly ReviewFlowResult Done = new();
}

/// <summary>
/// The store's in-app review client: ask for a review ticket, then launch the store's review dialog with it.
/// Latency and failures come from the "review" section of the platform settings; every call is recorded.
/// A ticket serves one launch only.
/// </summary>
public sealed class ReviewManager
{
    public const string Sdk = "review";
    public const string SettingsSection = "review";

    static long nextTicket;

    public ReviewOperation<PlayReviewInfo> RequestReviewFlow()
    {
        var settings = PlatformSettings.Section<ReviewSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "RequestReviewFlow", ("latencySeconds", settings.requestLatencySeconds), ("error", settings.requestError.ToString()));
        var operation = new ReviewOperation<PlayReviewInfo>();
        _ = Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.requestLatencySeconds).ConfigureAwait(false);
            operation.Complete(settings.requestError, new PlayReviewInfo(Interlocked.Increment(ref nextTicket)));
        });
        return operation;
    }

    public ReviewOperation<ReviewFlowResult> LaunchReviewFlow(PlayReviewInfo? info)
    {
        var settings = PlatformSettings.Section<ReviewSettings>(SettingsSection);
        var operation = new ReviewOperation<ReviewFlowResult>();
        var error = settings.launchError;
        if (info == null || info.Used)
            error = ReviewErrorCode.InvalidRequest;
        else
            info.Used = true;
        PlatformCallLog.Record(Sdk, "LaunchReviewFlow", ("ticket", info?.Id), ("latencySeconds", settings.launchLatencySeconds), ("error", error.ToString()));
        _ = Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.launchLatencySeconds).ConfigureAwait(false);
            operation.Complete(error, ReviewFlowResult.Done);
        });
        return operation;
    }
}
