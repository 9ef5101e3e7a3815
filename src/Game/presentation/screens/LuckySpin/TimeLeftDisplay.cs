using System.Collections;
using Engine;

namespace UI;

/// <summary>A countdown label: minutes and seconds left until <see cref="expirationTime"/>, then "00:00" and the expiry callbacks.</summary>
public sealed class TimeLeftDisplay : Component
{
    public Text? textTime;
    public DateTime expirationTime = Now().AddDays(99);
    public readonly UIEvent onExpiration = new();
    Coroutine? timer;

    /// <summary>The device's local clock; tests set their own.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public void SetExpirationTime(DateTime fromTime, int durationMinutes) => expirationTime = fromTime.AddMinutes(durationMinutes);

    /// <summary>Restarts the countdown from now.</summary>
    public void StartDisplay()
    {
        StopCoroutine(timer);
        timer = StartCoroutine(Countdown());
    }

    /// <summary>The label's text for a time left: "mm:ss" without the hours, "00:00" once nothing is left.</summary>
    public static string Format(TimeSpan remaining) =>
        remaining <= TimeSpan.Zero ? "00:00" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);

    IEnumerator Countdown()
    {
        while (true)
        {
            var remaining = expirationTime - Now();
            if (textTime)
                textTime!.text = Format(remaining);
            if (remaining <= TimeSpan.Zero)
            {
                timer = null;
                onExpiration.Invoke();
                yield break;
            }

            yield return new WaitForSecondsRealtime(1f);
        }
    }
}
