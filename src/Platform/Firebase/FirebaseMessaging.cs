namespace Platform.Firebase;

/// <summary>A push message.</summary>
public sealed class FirebaseMessage
{
    public FirebaseMessage(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        From = from;
        Data = data ?? new Dictionary<string, string>();
    }

    public string From { get; }

    public IReadOnlyDictionary<string, string> Data { get; }
}

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;

    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(FirebaseMessage message) => Message = message;

    public FirebaseMessage Message { get; }
}

/// <summary>
/// Push messaging. The first handler added to <see cref="TokenReceived"/> gets this installation's
/// registration token on a worker thread, as on a phone. The token is never written to the call log.
/// </summary>
public static class FirebaseMessaging
{
    public const string Sdk = "firebase.messaging";

    static readonly object Gate = new();
    static EventHandler<TokenReceivedEventArgs>? tokenReceived;
    static EventHandler<MessageReceivedEventArgs>? messageReceived;
    static string? registrationToken;

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (Gate) tokenReceived += value;
            PlatformCallLog.Record(Sdk, "TokenReceived.add");
            if (value != null)
                Task.Run(() => DeliverToken(value));
        }

        remove
        {
            lock (Gate) tokenReceived -= value;
        }
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (Gate) messageReceived += value;
            PlatformCallLog.Record(Sdk, "MessageReceived.add");
        }

        remove
        {
            lock (Gate) messageReceived -= value;
        }
    }

    /// <summary>Delivers a push message to the handlers on a worker thread, as the SDK does.</summary>
    public static Task SimulateMessage(FirebaseMessage message)
    {
        PlatformCallLog.Record(Sdk, "MessageDelivered", ("from", message.From));
        return Task.Run(() =>
        {
            EventHandler<MessageReceivedEventArgs>? handlers;
            lock (Gate) handlers = messageReceived;
            handlers?.Invoke(null, new MessageReceivedEventArgs(message));
        });
    }

    /// <summary>Removes every handler and forgets the token, when a host ends.</summary>
    public static void ResetStatics()
    {
        lock (Gate)
        {
            tokenReceived = null;
            messageReceived = null;
            registrationToken = null;
        }
    }

    static void DeliverToken(EventHandler<TokenReceivedEventArgs> handler)
    {
        string token;
        lock (Gate)
            token = registrationToken ??= Guid.NewGuid().ToString("N");
        PlatformCallLog.Record(Sdk, "TokenDelivered", ("token", token));
        handler(null, new TokenReceivedEventArgs(token));
    }
}
