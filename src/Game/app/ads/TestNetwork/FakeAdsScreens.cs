using Engine;

namespace Tavric.AdsSystem.AdsServices.Fake;

/// <summary>
/// The test network's full-screen ad card. Skip, Finish and Fail each close the card, then run their
/// callback once.
/// </summary>
public sealed class FakeAdsFullScreenUI : Component
{
    public Button? buttonSkip;
    public Button? buttonFinish;
    public Button? buttonFail;
    public Text? textTitleAds;
    public Action? skip;
    public Action? finish;
    public Action? fail;

    public void Open(string title)
    {
        if (textTitleAds)
            textTitleAds!.text = title;
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);

    protected override void Awake()
    {
        buttonSkip?.onClick.AddListener(ButtonSkip_OnClick);
        buttonFinish?.onClick.AddListener(ButtonFinish_OnClick);
        buttonFail?.onClick.AddListener(ButtonFail_OnClick);
    }

    void ButtonSkip_OnClick()
    {
        Close();
        Interlocked.Exchange(ref skip, null)?.Invoke();
    }

    void ButtonFinish_OnClick()
    {
        Close();
        Interlocked.Exchange(ref finish, null)?.Invoke();
    }

    void ButtonFail_OnClick()
    {
        Close();
        Interlocked.Exchange(ref fail, null)?.Invoke();
    }
}

/// <summary>The test network's app-open card, showing the game's name. Success and Failed close it, then run their callback once.</summary>
public sealed class FakeAdsAppOpenUI : Component
{
    public Text? textAppName;
    public Button? buttonSuccess;
    public Button? buttonFailed;
    public Action? success;
    public Action? failed;

    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

    protected override void Awake()
    {
        buttonSuccess?.onClick.AddListener(ButtonSuccess_OnClick);
        buttonFailed?.onClick.AddListener(ButtonFailed_OnClick);
    }

    protected override void Start()
    {
        if (textAppName)
            textAppName!.text = Application.productName;
    }

    void ButtonSuccess_OnClick()
    {
        Close();
        Interlocked.Exchange(ref success, null)?.Invoke();
    }

    void ButtonFailed_OnClick()
    {
        Close();
        Interlocked.Exchange(ref failed, null)?.Invoke();
    }
}

/// <summary>The test network's banner strip.</summary>
public sealed class FakeAdsBannerUI : Component
{
    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);
}
