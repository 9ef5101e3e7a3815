using System.Collections;
using Engine;
using Platform.Social;

namespace Tavric.FacebookSystem;

/// <summary>
/// The social SDK wrapper, kept across scene loads: starts the SDK once and reports the app's
/// activation, applies the advertiser switches (holding a request made before the SDK is up; the last
/// one wins), stops the game's time while the SDK covers the game, and offers log-in, the player's id
/// and token, and the profile picture.
/// </summary>
public sealed class FacebookManager : Component
{
    const string PicturePath = "/picture?type=square&width=100&height=100";

    /// <summary>Largest profile picture taken in.</summary>
    const long MaxPictureBytes = 1024 * 1024;

    static bool needSetNecessariesForAdsTrackingAfterInit;
    static bool enableSetNecessariesForAdsTracking;

    /// <summary>Start the SDK before the first frame.</summary>
    public bool autoInit = true;

    float? oldTimeScale;

    public static FacebookManager? Instance { get; private set; }

    public InitStatus InitStatus { get; set; } = InitStatus.WaitInit;

    public static bool IsLoggedIn => SocialSdk.IsLoggedIn && !string.IsNullOrEmpty(SocialSdk.CurrentAccessToken?.UserId);

    public static string UserID => TokenWhenLoggedIn("Cannot get UserId because not logged in facebook")?.UserId ?? "";

    public static SocialAccessToken? AccessToken => TokenWhenLoggedIn("Cannot get access token because not logged in facebook");

    public static string AccessTokenString => AccessToken?.TokenString ?? "";

    /// <summary>Switches advertiser-ID collection and advertiser tracking together; held until the SDK is up.</summary>
    public static void SetNecessariesForAdsTracking(bool enable)
    {
        if (!SocialSdk.IsInitialized)
        {
            enableSetNecessariesForAdsTracking = enable;
            needSetNecessariesForAdsTrackingAfterInit = true;
            return;
        }

        Debug.Log("SetNecessariesForAdsTracking: " + (enable ? "True" : "False"));
        SocialSdk.SetAdvertiserIdCollectionEnabled(enable);
        SocialSdk.SetAdvertiserTrackingEnabled(enable);
    }

    /// <summary>Forgets the live manager and a held switch, when a host ends.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        needSetNecessariesForAdsTrackingAfterInit = false;
        enableSetNecessariesForAdsTracking = false;
    }

    public void Initialize()
    {
        if (InitStatus != InitStatus.WaitInit)
        {
            Debug.Log("Cannot init because current is not waitInit: " + InitStatus);
            return;
        }

        if (SocialSdk.IsInitialized)
        {
            InitStatus = InitStatus.InitSuccess;
            return;
        }

        InitStatus = InitStatus.Initializing;
        SocialSdk.Init(OnInitCompleted, OnHideGame);
    }

    public WaitToken<LoginResultData> Login() => Login(null);

    public WaitToken<LoginResultData> Login(IReadOnlyList<string>? permissions)
    {
        if (InitStatus != InitStatus.InitSuccess)
        {
            Debug.LogError("Can't login because it hasn't been initialized successfully: " + InitStatus);
            return WaitToken<LoginResultData>.CreateHasResulted(new LoginResultData(false, "Not Initialize"));
        }

        if (IsLoggedIn)
        {
            Debug.Log("You are already logged in");
            return WaitToken<LoginResultData>.CreateHasResulted(new LoginResultData(true, (SocialLoginResult?)null));
        }

        var token = new WaitToken<LoginResultData>();
        SocialSdk.LogInWithReadPermissions(permissions is { Count: > 0 } ? permissions : null, result =>
        {
            var success = IsLoggedIn;
            Debug.Log("Facebook Login: " + (success ? "True" : "False"));
            token.SetResult(new LoginResultData(success, result));
        });
        return token;
    }

    /// <summary>The player's square profile picture of 100 pixels; faults with "Fb not logged in" when logged out.</summary>
    public WaitToken<Texture2D> GetAvatarTexture()
    {
        var token = new WaitToken<Texture2D>();
        if (!IsLoggedIn)
        {
            token.SetFault("Fb not logged in");
            return token;
        }

        StartCoroutine(AvatarTimeline(UserID, token));
        return token;
    }

    /// <summary>The profile picture as a sprite over the whole texture, pivot at its centre.</summary>
    public WaitToken<Sprite> GetAvatarSprite()
    {
        var token = new WaitToken<Sprite>();
        GetAvatarTexture().OnFinish(texture =>
        {
            if (texture.HasResulted)
                token.SetResult(Sprite.Create(texture.Result, new Rect(0f, 0f, texture.Result.width, texture.Result.height), new System.Numerics.Vector2(0.5f, 0.5f)));
            else
                texture.SetFaultToOther(token);
        });
        return token;
    }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Instance == this && autoInit)
            Initialize();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    static SocialAccessToken? TokenWhenLoggedIn(string errorWhenLoggedOut)
    {
        if (IsLoggedIn)
            return SocialSdk.CurrentAccessToken;
        Debug.LogError(errorWhenLoggedOut);
        return null;
    }

    void OnInitCompleted()
    {
        InitStatus = InitStatus.InitSuccess;
        if (needSetNecessariesForAdsTrackingAfterInit)
        {
            needSetNecessariesForAdsTrackingAfterInit = false;
            SetNecessariesForAdsTracking(enableSetNecessariesForAdsTracking);
        }

        SocialSdk.ActivateApp();
        Debug.Log("FacebookManager init completed");
        TavricRx.RunAction(DeleteEventSystemCreateByFacebook);
    }

    // A phone SDK may leave a second input event system among the objects kept across scene loads. Here the
    // UI has one input service per host, which lives in no scene, so the SDK never leaves one behind.
    static void DeleteEventSystemCreateByFacebook() =>
        Debug.Log("FacebookManager: " + (EventSystem.current != null ? "one input event system" : "no input event system") + ", none among the objects kept across scene loads; nothing to remove");

    void OnHideGame(bool isGameShown)
    {
        if (!isGameShown)
        {
            oldTimeScale ??= Time.timeScale;
            Time.timeScale = 0f;
            return;
        }

        if (oldTimeScale is { } saved)
        {
            Time.timeScale = saved;
            oldTimeScale = null;
        }
    }

    IEnumerator AvatarTimeline(string userId, WaitToken<Texture2D> token)
    {
        var url = SocialSdk.GraphHost + "/" + Uri.EscapeDataString(userId) + PicturePath;
        var request = WebRequest.Get(url, MaxPictureBytes);
        yield return request;
        var texture = new Texture2D(1, 1) { name = "Avatar" };
        if (request.result != WebRequestResult.Success || !texture.LoadImage(request.data))
        {
            var error = request.error ?? "not a picture";
            Debug.LogError(string.Format("Get Avatar error : {0}\nError: {1}", url, error));
            token.SetFault(error);
            yield break;
        }

        token.SetResult(texture);
    }
}
