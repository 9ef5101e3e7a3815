using Engine;

namespace Tavric.AnalyticsSystem;

/// <summary>One analytics back end that the manager fans events and user properties out to.</summary>
public abstract class AnalyticsService : Component
{
    /// <summary>Finishes when the service is ready.</summary>
    public abstract WaitToken Initialize();

    public abstract void LogEvent(string eventName);

    public abstract void LogEvent(string eventName, ParameterObject parameter);

    public abstract void LogEvent(string eventName, List<ParameterObject> listParameter);

    public abstract void SetUserProperty(string propertyName, string propertyValue);
}
