using Engine;
using Tavric.ViewAnimSystem;
using UI;

namespace GdrpSystem;

/// <summary>
/// The consent popup ("popup gdrp"): the terms with links to the publisher's terms-of-service and
/// privacy-policy pages, and Accept, the one answer. Asked once per run; the answer token stays.
/// </summary>
public sealed class PopupGDRPManager : Component
{
    public const string ViewName = "popup gdrp";

    public ViewAnim? window;
    public Button? buttonTermOfService;
    public Button? buttonPrivacyPolicy;
    public Button? buttonAccept;

    /// <summary>The publisher's terms-of-service page (a setting of the build).</summary>
    public string termOfServiceUrl = "https://tavric.games/terms-of-service";

    /// <summary>The publisher's privacy-policy page (a setting of the build).</summary>
    public string privacyPolicyUrl = "https://tavric.games/privacy-policy";

    WaitToken<bool>? wtWaitAccept;

    /// <summary>True while the popup waits for the player's answer.</summary>
    public bool IsAsking => wtWaitAccept is { IsFinished: false };

    /// <summary>True while a live consent popup waits for the player's answer; never loads the view.</summary>
    public static bool IsAskingNow() =>
        ViewManager.IsHasViewInstance(ViewName) && ViewManager.GetView(ViewName)?.GetComponent<PopupGDRPManager>() is { IsAsking: true };

    /// <summary>
    /// Opens the consent popup and returns its answer token. With no popup view on this build the token
    /// ends faulted at once (logged), so whoever waits on the answer goes on without one.
    /// </summary>
    public static WaitToken<bool> OpenStatic()
    {
        var popup = ViewManager.GetView(ViewName)?.GetComponent<PopupGDRPManager>();
        if (popup != null)
            return popup.Open();
        const string message = "No consent popup view \"" + ViewName + "\" on this build; the consent question stays unanswered";
        Debug.LogError(message);
        var token = new WaitToken<bool>();
        token.SetFault(message);
        return token;
    }

    public WaitToken<bool> Open()
    {
        if (wtWaitAccept != null)
        {
            Debug.LogError("Popup GDRP đang show rồi");
            return wtWaitAccept;
        }

        wtWaitAccept = new WaitToken<bool>();

        // The question outlives a scene load (a start-up that runs out of time), so it is never left unanswerable.
        DontDestroyOnLoad(gameObject);
        window?.Open();
        return wtWaitAccept;
    }

    public void ButtonAccept_OnClick()
    {
        wtWaitAccept?.SetResult(true);
        window?.Close();
    }

    public void ButtonTermOfService_OnClick() => Application.OpenURL(termOfServiceUrl);

    public void ButtonPrivacyPolicy_OnClick() => Application.OpenURL(privacyPolicyUrl);

    protected override void Awake()
    {
        buttonTermOfService?.onClick.AddListener(ButtonTermOfService_OnClick);
        buttonPrivacyPolicy?.onClick.AddListener(ButtonPrivacyPolicy_OnClick);
        buttonAccept?.onClick.AddListener(ButtonAccept_OnClick);
    }
}

/// <summary>The consent popup's view, "View/popup gdrp".</summary>
public static class ConsentTemplates
{
    public const string PopupPath = "View/" + PopupGDRPManager.ViewName;

    const string Terms =
        "We and our ad partners use data from your device, such as its advertising identifier, to show ads " +
        "that suit you and to measure them. Tap Accept to agree. You can read how we use your data in our " +
        "terms of service and privacy policy.";

    /// <summary>Above the loading screen (900), which is up while the start-up asks, and under the toasts (1000).</summary>
    const int SortingOrder = 950;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(PopupPath, BuildPopup);

    static GameObject BuildPopup()
    {
        var root = new GameObject("Popup GDRP");
        var content = ScreenKit.PopupView(root, new System.Numerics.Vector2(920f, 1120f), out var view);
        view.sortingConfig.useViewSorting = false;
        root.GetComponent<Canvas>()!.sortingOrder = SortingOrder;
        ScreenKit.Panel(content, ScreenKit.PanelColor);
        ScreenKit.Label("Title", content.transform, "YOUR PRIVACY", ScreenKit.Top, new(0f, -100f), new(800f, 110f), 64f, ScreenKit.Gold);
        ScreenKit.Paragraph(ScreenKit.Rect("Terms", content.transform, new(800f, 420f), new(0f, 170f)), Terms, 40f, Color.white);

        var popup = root.AddComponent<PopupGDRPManager>();
        popup.window = view;
        popup.buttonTermOfService = ScreenKit.Button("Button Terms Of Service", content.transform, new(-200f, -150f), new(380f, 110f), ScreenKit.Blue, ScreenKit.BlueDark, "TERMS", 40f);
        popup.buttonPrivacyPolicy = ScreenKit.Button("Button Privacy Policy", content.transform, new(200f, -150f), new(380f, 110f), ScreenKit.Blue, ScreenKit.BlueDark, "PRIVACY", 40f);
        popup.buttonAccept = ScreenKit.Button("Button Accept", content.transform, new(0f, -380f), new(560f, 150f), ScreenKit.Go, ScreenKit.GoDark, "ACCEPT");
        return root;
    }
}
