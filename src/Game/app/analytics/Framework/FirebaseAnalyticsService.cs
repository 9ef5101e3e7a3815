/*
 * Forwards events and user properties to Firebase, converting each parameter to the SDK's own type
 * on the way. ToBackend is the single place that decides which value types are accepted, and its
 * null result makes either parameter overload log the type and drop the event. Initialize ties
 * readiness to FirebaseManager's start-up token, and collection is enabled in the same callback.
 */
using Engine;
using Platform.Firebase;
using Tavric.FirebaseSystem;

namespace Tavric.AnalyticsSystem.FirebaseAnalyticsService;

/// <summary>Analytics over the mobile backend. It takes int, long, float (sent as double), double and text values.</summary>
public sealed class FirebaseAnalyticsService : AnalyticsService
{
    const string Unsupported = "FirebaseAnalyticsServices do not support valueType: ";

    /// <summary>Ready once the backend's start-up has ended, whatever its outcome; collection is switched on then.</summary>
    public override WaitToken Initialize()
    {
        var token = new WaitToken();
        FirebaseManager.Instance.wtInit.OnFinish(_ =>
        {
            // The token is completed before the collection call, so waiters do not depend on that
            // call succeeding.
            token.SetResult();
            FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
            Debug.Log("Enable FirebaseAnalytics");
        });
        return token;
    }

    public override void LogEvent(string eventName) => FirebaseAnalytics.LogEvent(eventName);

    public override void LogEvent(string eventName, ParameterObject parameter)
    {
        var converted = ToBackend(parameter);
        if (converted == null)
            Debug.LogError(Unsupported + TypeName(parameter.value));
        else
            FirebaseAnalytics.LogEvent(eventName, converted);
    }

    /// <summary>
    /// The count picks the SDK call: none sends the bare name, one uses the single-parameter
    /// overload, and two or more build an array.
    /// </summary>
    public override void LogEvent(string eventName, List<ParameterObject> listParameter)
    {
        if (listParameter.Count == 0)
        {
            LogEvent(eventName);
            return;
        }

        if (listParameter.Count == 1)
        {
            LogEvent(eventName, listParameter[0]);
            return;
        }

        // The array is filled completely before the send, so one unsupported value means no event
        // instead of a partial one.
        var parameters = new Parameter[listParameter.Count];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = ToBackend(listParameter[i]);
            if (parameter == null)
            {
                Debug.Log(Unsupported + TypeName(listParameter[i].value));
                return;
            }

            parameters[i] = parameter;
        }

        FirebaseAnalytics.LogEvent(eventName, parameters);
    }

    public override void SetUserProperty(string propertyName, string propertyValue) => FirebaseAnalytics.SetUserProperty(propertyName, propertyValue);

    /// <summary>
    /// Integers widen to long and floats to double, so 0.1f arrives as roughly 0.100000001. A null
    /// value matches no type pattern and falls to the last arm, as a bool or decimal does.
    /// </summary>
    static Parameter? ToBackend(ParameterObject parameter) => parameter.value switch
    {
        int number => new Parameter(parameter.name, (long)number),
        long number => new Parameter(parameter.name, number),
        float number => new Parameter(parameter.name, (double)number),
        double number => new Parameter(parameter.name, number),
        string text => new Parameter(parameter.name, text),
        _ => null,
    };

    static string TypeName(object? value) => value?.GetType().Name ?? "null";
}
