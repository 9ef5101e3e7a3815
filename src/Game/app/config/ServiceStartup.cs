using System.Collections;
using Engine;

namespace Tavric;

/// <summary>What the start-up services (backend, remote configuration, analytics) share about their start.</summary>
public static class ServiceStartup
{
    /// <summary>
    /// True when a manager in <paramref name="status"/> should start now (NotInit); otherwise logs, at info
    /// level, that it is already starting or has ended. The statuses share their numbering: NotInit 0,
    /// Initing 1, InitSuccess 2, InitFailed 3.
    /// </summary>
    public static bool BeginInit<TStatus>(string managerName, TStatus status)
        where TStatus : struct, Enum
    {
        switch (Convert.ToInt32(status, System.Globalization.CultureInfo.InvariantCulture))
        {
            case 0:
                return true;
            case 1:
                Debug.Log(managerName + " initing before");
                return false;
            case 2:
                Debug.Log(managerName + " init success before");
                return false;
            default:
                Debug.Log(managerName + " init failed before");
                return false;
        }
    }

    /// <summary>
    /// A fresh token that resolves with the status once <paramref name="isEnded"/> holds for it, or with
    /// whatever the status is then once <paramref name="secondsTimeout"/> of unscaled time have passed;
    /// the time is counted after five ends of frame.
    /// </summary>
    public static WaitToken<TStatus> BoundedWait<TStatus>(Func<TStatus> status, Func<TStatus, bool> isEnded, float secondsTimeout)
    {
        var token = new WaitToken<TStatus>();
        TavricRx.RunCoroutine(Wait(status, isEnded, secondsTimeout, token));
        return token;
    }

    static IEnumerator Wait<TStatus>(Func<TStatus> status, Func<TStatus, bool> isEnded, float secondsTimeout, WaitToken<TStatus> token)
    {
        for (var i = 0; i < 5; i++)
            yield return new WaitForEndOfFrame();
        var start = Time.unscaledTime;
        while (Time.unscaledTime - start < secondsTimeout && !isEnded(status()))
            yield return null;
        token.SetResult(status());
    }
}
