namespace Platform.Firebase;

/// <summary>Outcome of the backend's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>An error raised by the backend SDK.</summary>
public sealed class FirebaseException : Exception
{
    public FirebaseException(string message)
        : base(message)
    {
    }
}

/// <summary>How the stand-in dependency check behaves ("firebase" in the platform settings).</summary>
public sealed class FirebaseSettings
{
    public DependencyStatus dependencyStatus = DependencyStatus.Available;

    /// <summary>Real seconds before the check's task completes.</summary>
    public float latencySeconds;

    /// <summary>The check's task ends faulted instead of yielding a status.</summary>
    public bool fault;
}

/// <summary>The mobile backend's application handle and its dependency check.</summary>
public sealed class FirebaseApp
{
    public const string Sdk = "firebase";
    public const string SettingsSection = "firebase";

    static readonly Lazy<FirebaseApp> Default = new(() => new FirebaseApp("[DEFAULT]"));

    FirebaseApp(string name) => Name = name;

    public string Name { get; }

    /// <summary>The default application; valid once the dependency check reported Available.</summary>
    public static FirebaseApp DefaultInstance => Default.Value;

    /// <summary>Checks (and on a phone would fix) the SDK's dependencies; completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var settings = PlatformSettings.Section<FirebaseSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "CheckAndFixDependenciesAsync", ("latencySeconds", settings.latencySeconds), ("fault", settings.fault));
        return Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.latencySeconds).ConfigureAwait(false);
            if (settings.fault)
                throw new FirebaseException("dependency check failed");
            PlatformCallLog.Record(Sdk, "DependencyCheckCompleted", ("status", settings.dependencyStatus.ToString()));
            return settings.dependencyStatus;
        });
    }
}
