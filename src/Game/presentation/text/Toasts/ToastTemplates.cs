using System.Numerics;
using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.ToastSystem;

/// <summary>The stock stacked-toast template at "Tavric/Toast Default/Toast Multiple".</summary>
public static class ToastTemplates
{
    public const string ToastMultiplePath = ToastMultiple.DefaultFolder + "/Toast Multiple";

    /// <summary>Above every screen and popup.</summary>
    const int SortingOrder = 1000;
    static readonly Vector2 MessageSize = new(880f, 120f);
    const float MessageY = -480f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(ToastMultiplePath, BuildToastMultiple);

    static GameObject BuildToastMultiple()
    {
        var root = new GameObject("Toast Multiple");
        var toast = root.AddComponent<ToastMultiple>();

        var canvasObject = new GameObject("Toast Canvas");
        canvasObject.transform.SetParent(root.transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // Scaled as the popups are, so a toast over a popup keeps its place and size inside the panel on every screen.
        canvasObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        canvasObject.SetActive(false);

        var container = new GameObject("Container").AddComponent<RectTransform>();
        container.transform.SetParent(canvasObject.transform, false);
        container.Stretch();

        // The newest toast stands a quarter of the reference height below the middle, clear of the thumbs and
        // of the board, and inside the lower part of a popup's panel, where the coin gift leaves room for it.
        var model = new GameObject("Message").AddComponent<RectTransform>();
        model.transform.SetParent(container.transform, false);
        model.anchorMin = model.anchorMax = new Vector2(0.5f, 0.5f);
        model.anchoredPosition = new Vector2(0f, MessageY);
        model.sizeDelta = MessageSize;
        var group = model.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(model.transform, false);
        content.Stretch();
        var background = content.gameObject.AddComponent<Image>();
        background.sprite = SpriteLibrary.pill;
        background.raycastTarget = false;

        var label = new GameObject("Text").AddComponent<RectTransform>();
        label.transform.SetParent(content.transform, false);
        label.Stretch(40f, 10f, 40f, 10f);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 46f;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 26f;
        text.resizeTextMaxSize = 46f;
        text.raycastTarget = false;

        var provider = model.gameObject.AddComponent<FadeAndScaleProvider>();
        provider.canvasGroup = group;
        provider.content = content;
        provider.minScale = 0.85f;
        provider.maxScale = 1f;
        var view = model.gameObject.AddComponent<ViewAnimTween>();
        view.provider = provider;
        view.OpenDuration = 0.2f;
        view.CloseDuration = 0.25f;
        model.gameObject.SetActive(false);

        toast.Configure(canvas, container.transform, view, text, background);
        toast.SetDefaults(duration: 2f, textColor: Color.white, backgroundColor: new Color(0.09f, 0.1f, 0.17f, 0.9f));
        return root;
    }
}
