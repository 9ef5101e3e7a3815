using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Firebase;

/// <summary>The status of the last remote-configuration fetch.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the stand-in fetch does.</summary>
public enum FetchOutcome
{
    /// <summary>Reads the remote file (an absent file gives no remote values).</summary>
    Success,
    Error,
    Invalid,
    Throttled,

    /// <summary>The last fetch stays pending for ever.</summary>
    Pending,

    /// <summary>The fetch task ends faulted.</summary>
    Faulted,

    /// <summary>The fetch task ends cancelled.</summary>
    Canceled,
}

/// <summary>How the stand-in remote configuration behaves ("remoteConfig" in the platform settings).</summary>
public sealed class RemoteConfigSettings
{
    public FetchOutcome outcome = FetchOutcome.Success;

    /// <summary>Real seconds before the fetch task completes.</summary>
    public float latencySeconds;

    /// <summary>Real seconds the last fetch reads Pending after its task completed (another fetch in flight), before it settles.</summary>
    public float pendingSeconds;

    /// <summary>Real seconds before the activation task completes.</summary>
    public float activateLatencySeconds;
}

/// <summary>Fetch facts of the remote configuration.</summary>
public sealed class ConfigInfo
{
    readonly FirebaseRemoteConfig owner;

    internal ConfigInfo(FirebaseRemoteConfig owner) => this.owner = owner;

    public LastFetchStatus LastFetchStatus => owner.CurrentFetchStatus();

    public FetchFailureReason LastFetchFailureReason => owner.CurrentFailureReason;
}

/// <summary>One remote value, readable as each kind; a reading the text cannot give throws <see cref="FormatException"/>.</summary>
public readonly struct ConfigValue : IEquatable<ConfigValue>
{
    readonly string? text;

    internal ConfigValue(string? text, bool isStructured = false)
    {
        this.text = text;
        IsStructured = isStructured;
    }

    public string StringValue => text ?? "";

    /// <summary>True when the server sent an object or an array rather than a single value.</summary>
    public bool IsStructured { get; }

    public bool Equals(ConfigValue other) => text == other.text && IsStructured == other.IsStructured;

    public override bool Equals(object? obj) => obj is ConfigValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(text, IsStructured);

    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" or "" => false,
        _ => throw new FormatException("ConfigValue '" + StringValue + "' is not a boolean"),
    };

    public long LongValue => long.Parse(StringValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public double DoubleValue => double.Parse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// The backend's remote configuration. A fetch reads "remote-config.json" in the data folder, an object
/// from keys to values; activation makes the fetched values the ones read. Tasks complete on worker threads.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    public const string Sdk = "firebase.remoteconfig";
    public const string ValuesFileName = "remote-config.json";
    public const string SettingsSection = "remoteConfig";

    static FirebaseRemoteConfig defaultInstance = new();

    readonly object gate = new();
    Dictionary<string, ConfigValue> fetched = new(StringComparer.Ordinal);
    Dictionary<string, ConfigValue> active = new(StringComparer.Ordinal);
    LastFetchStatus status = LastFetchStatus.Success;
    FetchOutcome settleTo = FetchOutcome.Success;
    long pendingUntil;

    FirebaseRemoteConfig() => Info = new ConfigInfo(this);

    public static FirebaseRemoteConfig DefaultInstance => defaultInstance;

    public static string ValuesFilePath => Path.Combine(Application.persistentDataPath, ValuesFileName);

    public ConfigInfo Info { get; }

    /// <summary>The keys of the active values.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            lock (gate) return active.Keys.ToArray();
        }
    }

    internal FetchFailureReason CurrentFailureReason { get; private set; } = FetchFailureReason.Error;

    /// <summary>Fetches the remote values unless cached ones are younger than <paramref name="cacheExpiration"/> (the stand-in always fetches).</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var settings = PlatformSettings.Section<RemoteConfigSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "FetchAsync", ("cacheExpirationMinutes", cacheExpiration.TotalMinutes), ("outcome", settings.outcome.ToString()));
        return Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.latencySeconds).ConfigureAwait(false);
            switch (settings.outcome)
            {
                case FetchOutcome.Faulted:
                    Settle(FetchOutcome.Error, 0f);
                    throw new FirebaseException("fetch failed");
                case FetchOutcome.Canceled:
                    Settle(FetchOutcome.Error, 0f);
                    throw new OperationCanceledException("fetch canceled");
                case FetchOutcome.Success:
                    var values = ReadValuesFile();
                    lock (gate) fetched = values;
                    break;
            }

            Settle(settings.outcome, settings.pendingSeconds);
            PlatformCallLog.Record(Sdk, "FetchCompleted", ("outcome", settings.outcome.ToString()));
        });
    }

    /// <summary>Makes the last fetched values active; true when that changed anything.</summary>
    public Task<bool> ActivateAsync()
    {
        var settings = PlatformSettings.Section<RemoteConfigSettings>(SettingsSection);
        PlatformCallLog.Record(Sdk, "ActivateAsync");
        return Task.Run(async () =>
        {
            await SdkDelay.Wait(settings.activateLatencySeconds).ConfigureAwait(false);
            lock (gate)
            {
                var changed = !SameValues(active, fetched);
                active = new Dictionary<string, ConfigValue>(fetched, StringComparer.Ordinal);
                return changed;
            }
        });
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate) return active.GetValueOrDefault(key);
    }

    /// <summary>A fresh default instance with nothing fetched, when a host ends.</summary>
    public static void ResetStatics() => defaultInstance = new FirebaseRemoteConfig();

    internal LastFetchStatus CurrentFetchStatus()
    {
        lock (gate)
        {
            if (status == LastFetchStatus.Pending && settleTo != FetchOutcome.Pending && Environment.TickCount64 >= pendingUntil)
                Apply(settleTo);
            return status;
        }
    }

    void Settle(FetchOutcome outcome, float pendingSeconds)
    {
        lock (gate)
        {
            if (outcome != FetchOutcome.Pending && pendingSeconds <= 0f)
            {
                Apply(outcome);
                return;
            }

            status = LastFetchStatus.Pending;
            settleTo = outcome;
            pendingUntil = Environment.TickCount64 + (long)(pendingSeconds * 1000f);
        }
    }

    void Apply(FetchOutcome outcome)
    {
        switch (outcome)
        {
            case FetchOutcome.Success:
                status = LastFetchStatus.Success;
                break;
            case FetchOutcome.Invalid:
                status = LastFetchStatus.Failure;
                CurrentFailureReason = FetchFailureReason.Invalid;
                break;
            case FetchOutcome.Throttled:
                status = LastFetchStatus.Failure;
                CurrentFailureReason = FetchFailureReason.Throttled;
                break;
            default:
                status = LastFetchStatus.Failure;
                CurrentFailureReason = FetchFailureReason.Error;
                break;
        }
    }

    static Dictionary<string, ConfigValue> ReadValuesFile()
    {
        var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        var path = ValuesFilePath;
        if (!File.Exists(path))
            return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                values[property.Name] = value.ValueKind == JsonValueKind.String
                    ? new ConfigValue(value.GetString() ?? "")
                    : new ConfigValue(value.GetRawText(), value.ValueKind is JsonValueKind.Object or JsonValueKind.Array);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // A broken file is a server that sent nothing usable: the fetch still succeeds, with no values.
            Debug.LogError("Remote config stand-in: " + ValuesFileName + " is unreadable: " + e.Message);
            values.Clear();
        }

        return values;
    }

    static bool SameValues(Dictionary<string, ConfigValue> a, Dictionary<string, ConfigValue> b)
    {
        if (a.Count != b.Count)
            return false;
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || !other.Equals(value))
                return false;
        }

        return true;
    }
}
