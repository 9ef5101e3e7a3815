using System.Globalization;

namespace Tavric.AnalyticsSystem;

/// <summary>
/// One user property with the last value sent, so that it is sent only when it changes. The value given
/// at construction counts as already sent.
/// </summary>
public sealed class UserProperty<T>
{
    public readonly string name;
    T lastValue;

    public UserProperty(string name, T currentValue)
    {
        this.name = name;
        lastValue = currentValue;
    }

    public T LastValue => lastValue;

    public void SetIfChanged(T currentValue) => SetIfChanged_PadLeft(currentValue, 0, ' ');

    public void SetIfChanged_PadLeft(T currentValue, int totalWidth) => SetIfChanged_PadLeft(currentValue, totalWidth, ' ');

    /// <summary>Sends the value's invariant text, left-padded to <paramref name="totalWidth"/>, when it differs from the last value sent.</summary>
    public void SetIfChanged_PadLeft(T currentValue, int totalWidth, char paddingChar)
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, lastValue))
            return;
        var text = Convert.ToString(currentValue, CultureInfo.InvariantCulture) ?? "";
        // Remember the value only once the manager took it, so a refused send is retried at the next refresh.
        if (AnalyticsManager.SetUserProperty(name, text.PadLeft(totalWidth, paddingChar)))
            lastValue = currentValue;
    }
}
