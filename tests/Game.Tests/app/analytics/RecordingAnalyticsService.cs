/*
 * Turns each call it receives into one line of text and appends it to calls, so a test can compare
 * a whole run, order included, with a list of strings.
 */
using Tavric.AnalyticsSystem;

namespace Game.Tests.Services;

/// <summary>An analytics service that writes down what it receives; its start-up can be held open.</summary>
internal sealed class RecordingAnalyticsService : AnalyticsService
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Already completed, so start-up passes without help. A test that wants to hold it open must
    /// assign a new token before Initialize is called.
    /// </summary>
    public WaitToken ready = WaitToken.CreateHasResulted();
    public bool throws;

    public override WaitToken Initialize() => ready;

    public override void LogEvent(string eventName) => Record(eventName);

    public override void LogEvent(string eventName, ParameterObject parameter) => Record(eventName + " " + Format(parameter));

    /// <summary>
    /// An empty list still prints its brackets, which tells it apart from an event sent without
    /// parameters.
    /// </summary>
    public override void LogEvent(string eventName, List<ParameterObject> listParameter) =>
        Record(eventName + " [" + string.Join(", ", listParameter.Select(Format)) + "]");

    public override void SetUserProperty(string propertyName, string propertyValue) => Record("property " + propertyName + "=" + propertyValue);

    /// <summary>
    /// The invariant culture keeps a decimal point on any machine, so 200.5 does not turn into
    /// 200,5.
    /// </summary>
    static string Format(ParameterObject parameter) => parameter.name + "=" + Convert.ToString(parameter.value, System.Globalization.CultureInfo.InvariantCulture);

    void Record(string call)
    {
        // Throws before adding the line, so a failing service records nothing.
        if (throws)
            throw new InvalidOperationException("service down");
        calls.Add(call);
    }
}
