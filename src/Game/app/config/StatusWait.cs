using System.Collections;
using Engine;

namespace Tavric.RemoteConfigSystem;

/// <summary>The bounded wait that start-up services offer on their status.</summary>
public static class StatusWait
{
    /// <summary>
    /// A fresh token that resolves with the status once <paramref name="isEnded"/> holds for it, or with
    /// whatever the status is then once <paramref name="secondsTimeout"/> of unscaled time have passed;
    /// the time is counted after five ends of frame.
    /// </summary>
    public static WaitToken<TStatus> Bounded<TStatus>(Func<TStatus> status, Func<TStatus, bool> isEnded, float secondsTimeout)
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
