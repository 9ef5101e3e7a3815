/*
 * Builds a NativeLayout whose elements write into this panel's images and labels, and passes it to
 * AdsManager.ShowNativeAds. The content arrives later through the actions registered by Bind, and
 * OnShowFinished then reveals the panel on success. A field left unset is simply not bound, so a
 * panel needs only the parts it displays. isShowing admits one request at a time.
 */
using System.Globalization;
using Engine;

namespace Tavric.AdsSystem;

/// <summary>
/// A panel that hands its pictures and labels to a native ad and shows itself once the ad has filled
/// them; until then, and after a failed show, it stays transparent.
/// </summary>
public sealed class NativePanel : Component
{
    public bool autoShowWhenEnabled = true;
    public CanvasGroup? canvasGroup;
    public Image? imageMainIcon;
    public Text? textHeadline;
    public Text? textBody;
    public Text? textCallToAction;
    public Text? textStarRating;
    public Image? imageMainBg;
    public Image? imageChoicesIcon;
    public Text? textAdvertiser;
    public Text? textStore;
    public Text? textPrice;
    public List<Image?> listImageOptional = new();
    public bool isShowing;

    public void Show()
    {
        if (isShowing)
            return;
        var layout = new NativeLayout();
        Bind(layout.mainIcon, imageMainIcon);
        Bind(layout.choicesIcon, imageChoicesIcon);
        Bind(layout.textHeadline, textHeadline);
        Bind(layout.textBody, textBody);
        Bind(layout.textCallToAction, textCallToAction);
        Bind(layout.textAdvertiser, textAdvertiser);
        Bind(layout.textStore, textStore);
        Bind(layout.textPrice, textPrice);
        if (textStarRating)
        {
            var label = textStarRating!;
            layout.starRating = new NativeElement<float>(label.gameObject, rating => label.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0}", rating));
        }

        // Goes in first, and even when unset, so that index 0 stays the main background: the fake
        // network fills only listImage[0], and an optional picture must not take that place.
        layout.listImage.Add(ImageElement(imageMainBg));
        foreach (var image in listImageOptional)
        {
            if (image)
                layout.listImage.Add(ImageElement(image));
        }

        // Set before the request, so that if OnFinish runs its callback at once, the cleared flag
        // and the alpha of 1 are not overwritten afterwards.
        isShowing = true;
        if (canvasGroup)
            canvasGroup!.alpha = 0f;
        AdsManager.ShowNativeAds(layout).OnFinish(OnShowFinished);
    }

    protected override void OnEnable()
    {
        if (autoShowWhenEnabled)
            Show();
    }

    void OnShowFinished(WaitToken<ShowNativeResult> token)
    {
        isShowing = false;
        // HasResulted is tested first so that Result is read only when there is one. The flag is
        // already cleared, so Show can be called again after a failure.
        if (!token.HasResulted || token.Result != ShowNativeResult.Success)
            return;
        if (canvasGroup)
            canvasGroup!.alpha = 1f;
        Debug.Log("Show Native Ads Success");
    }

    static void Bind(NativeElement<Sprite?> element, Image? image)
    {
        if (!image)
            return;
        element.targetObject = image!.gameObject;
        element.RegisterSetContentAction(sprite => image.sprite = sprite);
    }

    static void Bind(NativeElement<string> element, Text? label)
    {
        if (!label)
            return;
        element.targetObject = label!.gameObject;
        element.RegisterSetContentAction(text => label.text = text);
    }

    static NativeElement<Sprite?> ImageElement(Image? image)
    {
        var element = new NativeElement<Sprite?>();
        Bind(element, image);
        return element;
    }
}
