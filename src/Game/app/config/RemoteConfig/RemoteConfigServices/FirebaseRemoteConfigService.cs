/*
 * Backs the remote configuration with Firebase, holding no fetch state of its own.
 * RemoteConfigManager first awaits Initialize, which follows the start of FirebaseManager, then
 * calls FetchConfig, whose coroutine fetches, waits out a pending fetch, activates the values and
 * resolves the token. TryGetValue comes last: the manager calls it only after a successful fetch,
 * and a false answer makes it use, and cache, the declared default.
 */
using System.Collections;
using Engine;
using Platform.Firebase;
using Tavric.FirebaseSystem;

namespace Tavric.RemoteConfigSystem.RemoteConfigServices;

/// <summary>The remote configuration over the mobile backend's remote-configuration SDK.</summary>
public sealed class FirebaseRemoteConfigService : RemoteConfigService
{
    /// <summary>
    /// Real seconds between two looks at a pending fetch, so a paused or slowed game clock does not
    /// stretch the wait.
    /// </summary>
    const float PendingPollSeconds = 0.3f;

    /// <summary>The cache expiry passed to every fetch, in minutes; set in the scene.</summary>
    public long expiredMinutes;

    /// <summary>The longest text a string setting may hold; a longer one keeps the default.</summary>
    public int maxStringLength = 4096;

    public override WaitToken<bool> Initialize()
    {
        var token = new WaitToken<bool>();
        // HasResulted is tested before Result, so a backend token that ended without a result
        // gives false. The status is fully qualified because the short name would mean the
        // InitStatus of the enclosing RemoteConfigSystem namespace.
        FirebaseManager.Instance.wtInit.OnFinish(backend => token.SetResult(backend.HasResulted && backend.Result == Tavric.FirebaseSystem.InitStatus.InitSuccess));
        return token;
    }

    /// <summary>
    /// Every call starts a new fetch with its own token; keeping it to one per process is the
    /// manager's job, through its FetchConfigStatus.
    /// </summary>
    public override WaitToken<bool> FetchConfig()
    {
        var token = new WaitToken<bool>();
        StartCoroutine(Timeline(token));
        return token;
    }

    public override bool TryGetValue<T>(string configKey, out T configValue)
    {
        configValue = default!;
        try
        {
            var config = FirebaseRemoteConfig.DefaultInstance;
            // Key names are case-sensitive. An unlisted key leaves here with false, before any
            // conversion could make a value out of nothing.
            if (!config.Keys.Contains(configKey, StringComparer.Ordinal))
                return false;
            var value = config.GetValue(configKey);
            var type = typeof(T);
            object converted;
            if (type == ConfigValueTypeDefine.boolType)
                converted = value.BooleanValue;
            else if (type == ConfigValueTypeDefine.intType)
            {
                // A value beyond 32 bits is a bad remote value: keep the default rather than wrap it.
                var number = value.LongValue;
                // 2147483647 passes; 2147483648 is refused, where the cast below would have given
                // -2147483648.
                if (number is < int.MinValue or > int.MaxValue)
                {
                    Debug.LogError("FirebaseRemoteConfigService value out of int range: " + configKey + " = " + number);
                    return false;
                }

                converted = (int)number;
            }
            else if (type == ConfigValueTypeDefine.longType)
                converted = value.LongValue;
            else if (type == ConfigValueTypeDefine.floatType)
                converted = (float)value.DoubleValue;
            else if (type == ConfigValueTypeDefine.doubleType)
                converted = value.DoubleValue;
            else if (type == ConfigValueTypeDefine.stringType)
            {
                if (value.IsStructured)
                {
                    Debug.LogError("FirebaseRemoteConfigService refused " + configKey + ": an object or a list where a text was expected");
                    return false;
                }

                // Counted in UTF-16 units: with a limit of 4096, a text of 4096 passes and one of
                // 4097 is refused, never cut.
                if (value.StringValue.Length > maxStringLength)
                {
                    Debug.LogError("FirebaseRemoteConfigService refused " + configKey + ": " + value.StringValue.Length + " characters, more than " + maxStringLength);
                    return false;
                }

                converted = value.StringValue;
            }
            else
            {
                Debug.LogError("FirebaseRemoteConfigService not code for value type: " + type.Name);
                return false;
            }

            // Unboxing needs the exact type: a boxed long cast to int would throw, which is why
            // the int and float branches narrow before boxing.
            configValue = (T)converted;
            return true;
        }
        catch (Exception e)
        {
            // A lookup or conversion that throws costs only this key, since the caller sees the
            // same false as for a missing one.
            Debug.LogError("FirebaseRemoteConfigService could not read " + configKey + " as " + typeof(T).Name + ": " + e.Message);
            configValue = default!;
            return false;
        }
    }

    IEnumerator Timeline(WaitToken<bool> waitToken)
    {
        var config = FirebaseRemoteConfig.DefaultInstance;
        var fetch = new WaitForTaskEnd(config.FetchAsync(TimeSpan.FromMinutes(expiredMinutes)), false);
        yield return fetch;
        // Waiting does not tell how the task ended. Exception is filled only for a faulted task
        // and null for a cancelled one, hence two separate branches.
        if (fetch.task.IsFaulted)
        {
            Debug.LogException(fetch.task.Exception!);
            waitToken.SetResult(false);
            yield break;
        }

        if (fetch.task.IsCanceled)
        {
            Debug.LogError("FirebaseRemoteConfigService fetchTask is canceled");
            waitToken.SetResult(false);
            yield break;
        }

        // A finished task may still leave the status pending, so the outcome is judged only after
        // this wait. The loop has no time limit; the manager's timed token bounds the wait for its
        // callers.
        if (config.Info.LastFetchStatus == LastFetchStatus.Pending)
        {
            Debug.Log("FirebaseRemoteConfigService fetch pending by unknown another -> wait end pending");
            while (config.Info.LastFetchStatus == LastFetchStatus.Pending)
                yield return new WaitForSecondsRealtime(PendingPollSeconds);
            Debug.Log("FirebaseRemoteConfigService end pending -> check fetch result");
        }

        if (config.Info.LastFetchStatus == LastFetchStatus.Failure)
        {
            Debug.LogError("FirebaseRemoteConfig fetch failed: " + config.Info.LastFetchFailureReason);
            waitToken.SetResult(false);
            yield break;
        }

        Debug.Log("<color=green>FirebaseRemoteConfigService fetch success!</color>");
        // Fetched values become readable only once activated, so success is not reported before
        // this step ends.
        var activate = new WaitForTaskEnd(config.ActivateAsync(), false);
        yield return activate;
        if (activate.task.IsCanceled)
        {
            Debug.LogError("ActivateTask Canceled");
            waitToken.SetResult(false);
            yield break;
        }

        if (activate.task.IsFaulted)
        {
            Debug.LogException(activate.task.Exception!);
            waitToken.SetResult(false);
            yield break;
        }

        Debug.Log("<color=green>FirebaseRemoteConfigService active success!</color>");
        // Resolving true moves the manager to FetchSuccess, from which point its reads reach
        // TryGetValue.
        waitToken.SetResult(true);
    }
}
