/*
 * Sends events to the engine's analytics SDK, by name alone or with a name-to-value dictionary. A
 * single parameter is wrapped in a list, so both parameter overloads share one type check and one
 * send. The service has nothing to start, so Initialize returns a token that is already complete.
 */
using Engine;
using EngineAnalyticsSdk = Platform.EngineAnalytics.EngineAnalytics;

namespace Tavric.AnalyticsSystem.EngineAnalyticsService;

/// <summary>Analytics over the engine's own custom events; it has no user properties.</summary>
public sealed class EngineAnalyticsService : AnalyticsService
{
    public override WaitToken Initialize() => WaitToken.CreateHasResulted();

    public override void LogEvent(string eventName) => EngineAnalyticsSdk.CustomEvent(eventName);

    public override void LogEvent(string eventName, ParameterObject parameter) => LogEvent(eventName, new List<ParameterObject>(1) { parameter });

    /// <summary>A repeated parameter name throws; the manager's guard reports it.</summary>
    public override void LogEvent(string eventName, List<ParameterObject> listParameter)
    {
        var data = new Dictionary<string, object>(listParameter.Count);
        foreach (var parameter in listParameter)
        {
            // Null matches none of these types, so it is refused too, and values past this check
            // are non-null. Returning here drops the whole event: with an int followed by a bool,
            // nothing is sent.
            if (parameter.value is not (int or long or float or double or string))
            {
                Debug.Log("EngineAnalyticsService do not support valueType: " + (parameter.value?.GetType().Name ?? "null"));
                return;
            }

            data.Add(parameter.name, parameter.value);
        }

        EngineAnalyticsSdk.CustomEvent(eventName, data);
    }

    public override void SetUserProperty(string propertyName, string propertyValue) =>
        Debug.LogError("EngineAnalyticsService do not support user property: " + propertyName);
}
