using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// What every kind of completion token does alike, the current ones and the old-style ones: the
/// fault text, the guard on reading a result and the background poll behind an await.
/// </summary>
internal static class WaitTokenRules
{
    /// <summary>The fault's code, message and exception, one line each; none (logged) unless faulted.</summary>
    public static string? FaultToString(bool isFinished, bool isFaulted, long? errorCode, string? errorMessage, Exception? exception)
    {
        if (!isFinished)
        {
            Debug.LogError("Cannot get fault string because wait token is not finished");
            return null;
        }

        if (!isFaulted)
        {
            Debug.LogError("Cannot get fault string because wait token is not fault");
            return null;
        }

        var text = new StringBuilder();
        if (errorCode is { } code)
            text.Append("Error Code: ").Append(code.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (errorMessage != null)
            text.Append("Error Message: ").Append(errorMessage).Append('\n');
        if (exception != null)
            text.Append("Exception: ").Append(exception).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Throws what reading a result of an unfinished, canceled or faulted token throws;
    /// <paramref name="fault"/> is the token's fault exception (none unless it is faulted).
    /// </summary>
    public static void ThrowUnlessResulted(bool isFinished, bool isCanceled, Exception? fault)
    {
        if (!isFinished)
            throw new NullReferenceException("WaitToken is not finished. Please wait!");
        if (isCanceled)
            throw new Exception("No result because was canceled");
        if (fault != null)
            throw fault;
    }

    /// <summary>Completes with <paramref name="token"/> once it has finished, looking every 16 ms from the thread pool.</summary>
    public static Task<TToken> Poll<TToken>(TToken token, Func<TToken, bool> isFinished) => Task.Run(async () =>
    {
        while (!isFinished(token))
            await Task.Delay(16).ConfigureAwait(false);
        return token;
    });
}
