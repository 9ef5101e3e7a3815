/*
 * Turns analytics calls into call log entries. The LogEvent overloads wrap their arguments in
 * Parameter objects and meet in Record, which flattens them into one map. The only shared state is
 * the collection flag, off at the start; it is noted with each event but doesn't hold any back.
 */
namespace Platform.Firebase;

/// <summary>One named event parameter of the backend's analytics: an integer, a floating value or a text.</summary>
public sealed class Parameter
{
    /// <summary>
    /// An int argument binds here rather than to the double overload, so 3 is stored as a boxed
    /// long.
    /// </summary>
    public Parameter(string name, long value) => (Name, Value) = (name, value);

    public Parameter(string name, double value) => (Name, Value) = (name, value);

    public Parameter(string name, string value) => (Name, Value) = (name, value);

    public string Name { get; }

    public object Value { get; }
}

/// <summary>The backend's analytics. Events and user properties are recorded in the call log.</summary>
public static class FirebaseAnalytics
{
    public const string Sdk = "firebase.analytics";

    /// <summary>
    /// Volatile, so a thread logging an event sees a switch made on another thread without a lock.
    /// </summary>
    static volatile bool collectionEnabled;

    public static bool CollectionEnabled => collectionEnabled;

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collectionEnabled = enabled;
        PlatformCallLog.Record(Sdk, "SetAnalyticsCollectionEnabled", ("enabled", enabled));
    }

    public static void LogEvent(string name) => Record(name);

    public static void LogEvent(string name, string parameterName, long parameterValue) => Record(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, double parameterValue) => Record(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, string parameterValue) => Record(name, new Parameter(parameterName, parameterValue));

    public static void LogEvent(string name, params Parameter[] parameters) => Record(name, parameters);

    public static void SetUserProperty(string name, string property) =>
        PlatformCallLog.Record(Sdk, "SetUserProperty", ("name", name), ("value", property));

    /// <summary>Switches collection off again, when a host ends.</summary>
    public static void ResetStatics() => collectionEnabled = false;

    static void Record(string name, params Parameter[] parameters)
    {
        // A repeated name keeps its last value: "level" 1 followed by "level" 2 is logged as 2.
        // Without parameters the map is empty, not null.
        var map = new Dictionary<string, object?>(parameters.Length);
        foreach (var parameter in parameters)
            map[parameter.Name] = parameter.Value;
        PlatformCallLog.Record(Sdk, "LogEvent", ("name", name), ("parameters", map), ("collectionEnabled", collectionEnabled));
    }
}
