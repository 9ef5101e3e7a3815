using System.Collections;
using Engine;
using GameConfigSystem;
using Platform.Review;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>Where the store's review ticket request of one showing stands.</summary>
public enum RequestReviewInfoStatus
{
    Requesting = 0,
    Failed = 1,
    Success = 2,
}

/// <summary>
/// The rate popup: one to five stars; five lead to the store's review dialog, fewer just close. Each
/// opening counts once in the save data and asks the store for a review ticket; the close button
/// appears after two seconds.
/// </summary>
public sealed class PopupRateManager : Component
{
    public const string RateText = "Rate us 5 stars";
    public const string ConnectionErrorText = "Connection error, please try again later";

    /// <summary>The dim tint of a star not chosen, so the two star pictures read apart at a glance.</summary>
    public static readonly Color EmptyStarTint = new(0.45f, 0.47f, 0.58f, 1f);

    static readonly WaitForSecondsRealtime CloseButtonDelay = new(2f);
    static readonly WaitForSecondsRealtime CloseAfterReview = new(0.2f);

    public ViewAnim? viewAnim;
    public GameObject? overlayLoading;
    public Button? buttonRate;
    public Button? buttonClose;
    public List<Button> listButtonStar = new();
    public Text? textDes;
    public Sprite? emptyStarSprite;
    public Sprite? filledStarSprite;
    public int numberOfStars;
    ReviewManager? reviewManager;
    PlayReviewInfo? playReviewInfo;
    RequestReviewInfoStatus requestStatus;
    bool rating;
    int showing;

    /// <summary>The coins the settings promise for five stars; nothing pays them.</summary>
    public float coinEarn5Star => GameConfigLibrary.coinRate5Stars;

    public RequestReviewInfoStatus RequestStatus => requestStatus;

    protected override void Awake()
    {
        viewAnim?.ViewEvent.OnOpen.AddListener(OnViewOpen);
        buttonRate?.onClick.AddListener(ButtonRate_OnClick);
        buttonClose?.onClick.AddListener(() => viewAnim?.Close());
        foreach (var star in listButtonStar)
            star.onClick.AddListener(() => ButtonStar_Onclick(star));
    }

    public void OnViewOpen(ViewEventData data)
    {
        Debug.Log("Init review manager");
        reviewManager = new ReviewManager();
        showing++;
        StartCoroutine(RequestReview(showing));
        buttonClose?.gameObject.SetActive(false);
        buttonRate?.gameObject.SetActive(false);
        if (textDes)
            textDes!.text = RateText;
        RateDI.IncreaseOpenCount();
        StartCoroutine(ShowCloseButtonLater());
    }

    public void ButtonStar_Onclick(Button star)
    {
        var chosen = listButtonStar.IndexOf(star);
        for (var i = 0; i < listButtonStar.Count; i++)
        {
            if (listButtonStar[i].targetGraphic is not Image image)
                continue;
            image.sprite = i <= chosen ? filledStarSprite : emptyStarSprite;
            image.color = i <= chosen ? Color.white : EmptyStarTint;
        }

        numberOfStars = chosen + 1;
        buttonRate?.gameObject.SetActive(true);
    }

    public void ButtonRate_OnClick()
    {
        if (numberOfStars <= 4)
        {
            viewAnim?.Close();
            return;
        }

        // A second press while the first waits behind the overlay would launch the store twice.
        if (rating)
            return;
        StartCoroutine(Rate());
    }

    IEnumerator RequestReview(int forShowing)
    {
        requestStatus = RequestReviewInfoStatus.Requesting;
        playReviewInfo = null;
        var request = reviewManager!.RequestReviewFlow();
        while (!request.IsDone)
            yield return null;
        if (forShowing != showing)
            yield break;
        if (request.Error != ReviewErrorCode.NoError)
        {
            requestStatus = RequestReviewInfoStatus.Failed;
            Debug.LogError("request review error: " + request.Error);
            yield break;
        }

        requestStatus = RequestReviewInfoStatus.Success;
        playReviewInfo = request.GetResult();
    }

    IEnumerator ShowCloseButtonLater()
    {
        yield return new WaitForSecondsRealtime(2f);
        buttonClose?.gameObject.SetActive(true);
    }

    IEnumerator Rate()
    {
        rating = true;
        overlayLoading?.SetActive(true);
        while (requestStatus == RequestReviewInfoStatus.Requesting)
            yield return null;
        if (requestStatus == RequestReviewInfoStatus.Failed)
        {
            ToastMultiple.Show(ConnectionErrorText);
            EndRate();
            yield break;
        }

        var launch = reviewManager!.LaunchReviewFlow(playReviewInfo);
        while (!launch.IsDone)
            yield return null;
        playReviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            Debug.LogError("launch review error: " + launch.Error);
            EndRate();
            yield break;
        }

        overlayLoading?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.2f);
        rating = false;
        viewAnim?.Close();
    }

    void EndRate()
    {
        rating = false;
        overlayLoading?.SetActive(false);
    }
}
