using Engine;
using Platform.Firebase;
using Tavric.Utilities;

namespace Tavric.FirebaseSystem;

/// <summary>Listens to push messaging and only reports what arrives; the registration token itself is never logged.</summary>
public sealed class CloudMessagingManager : Component
{
    static CloudMessagingManager? instance;

    public static CloudMessagingManager? Instance => instance;

    /// <summary>Forgets the live component, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        FirebaseMessaging.TokenReceived += OnTokenReceived;
        FirebaseMessaging.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        FirebaseMessaging.TokenReceived -= OnTokenReceived;
        FirebaseMessaging.MessageReceived -= OnMessageReceived;
        instance = null;
    }

    // Both handlers run on the SDK's thread; they only write to the log, which any thread may use.
    void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Debug.Log("Received Registration Token");

    void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Debug.Log("Received a new message from: " + e.Message.From);
}
