/*
 * Builds the loading screen in code and offers it as a resource template. Register runs before the
 * first scene loads, so that BootScene can load the template by its path and instantiate it. Build
 * puts the transitioner on the root and the visible parts on a child view, then hands the
 * transitioner its view, progress bar, background and hint. From there BootGame opens the view and
 * feeds values to the bar, which eases the fill toward them.
 */
using System.Numerics;
using Engine;
using Game.Visuals;
using Tavric.UI.ProgressSystem;
using Tavric.ViewAnimSystem;

namespace Tavric.SceneTransitionerSystem;

/// <summary>
/// The game's loading screen at "Tavric/SceneTransitionerSample/Loading Screen": a transitioner over a
/// full-screen view with the title, a hint line and a progress bar that eases toward each reported value.
/// </summary>
public static class LoadingScreenTemplate
{
    public const string Path = "Tavric/SceneTransitionerSample/Loading Screen";

    /// <summary>Above the game's screens; popups that must show over loading (consent) sort higher.</summary>
    const int SortingOrder = 900;
    const float FadeSeconds = 0.35f;

    /// <summary>Progress per second of the bar's easing: a full bar in a little under half a second.</summary>
    const float BarSpeed = 2.5f;

    static readonly Color Backdrop = Color.FromHex("#1B2147");
    static readonly Color Band = Color.FromHex("#262E63");
    static readonly Color Track = Color.FromHex("#11152F");
    static readonly Color Fill = Color.FromHex("#4CD137");
    static readonly Color Ink = Color.FromHex("#0B0E22");

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(Path, Build);

    static GameObject Build()
    {
        var root = new GameObject("Loading Screen");
        var transitioner = root.AddComponent<SceneTransitioner>();

        // The view sits on a child: a closed view goes inactive, and the transitioner's own routines must keep running.
        var viewObject = new GameObject("View");
        viewObject.transform.SetParent(root.transform, false);
        var canvas = viewObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        // Halfway between matching the width and matching the height, so both count equally when
        // the screen's shape differs from the reference.
        viewObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var group = viewObject.AddComponent<CanvasGroup>();

        var background = Panel("Background", viewObject.transform, Backdrop);
        background.rectTransform.Stretch();
        var band = Panel("Band", viewObject.transform, Band);
        // The band spans the full width and 34% of the height, from 0.4 to 0.74; the title at 0.61
        // and the tagline at 0.445 are anchored inside it.
        band.rectTransform.anchorMin = new Vector2(0f, 0.4f);
        band.rectTransform.anchorMax = new Vector2(1f, 0.74f);
        band.rectTransform.sizeDelta = Vector2.Zero;

        var title = Label("Title", viewObject.transform, "CROWD\nCLASH", 170f, new Vector2(0.5f, 0.61f), new Vector2(1000f, 440f));
        title.color = CharacterPalette.Gold;
        title.gameObject.AddComponent<Outline>().effectColor = Ink;
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(0f, -10f);
        var tagline = Label("Tagline", viewObject.transform, "Run. Merge. Battle.", 58f, new Vector2(0.5f, 0.445f), new Vector2(900f, 90f));
        tagline.color = new Color(1f, 1f, 1f, 0.85f);

        // Starts blank; the transitioner receives this label below as its hint text.
        var hint = Label("Hint", viewObject.transform, "", 44f, new Vector2(0.5f, 0.2f), new Vector2(900f, 80f));
        hint.color = new Color(1f, 1f, 1f, 0.7f);

        var frame = Panel("Progress Frame", viewObject.transform, Ink);
        frame.sprite = SpriteLibrary.pill;
        Place(frame.rectTransform, new Vector2(0.5f, 0.13f), new Vector2(760f, 64f));
        var track = Panel("Track", frame.transform, Track);
        track.sprite = SpriteLibrary.pill;
        // Inset by 8 on each side, which leaves a 744 by 48 track inside the 760 by 64 frame and
        // shows the frame as a border.
        track.rectTransform.Stretch(8f, 8f, 8f, 8f);
        var fill = Panel("Fill", track.transform, Fill);
        fill.sprite = SpriteLibrary.pill;
        fill.rectTransform.Stretch();
        // A filled image uncovers a share of the sprite from one side, so the fill keeps its full
        // rectangle and its rounded shape is not squeezed at low progress.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;

        var bar = frame.gameObject.AddComponent<Progressor>();
        bar.animateValueMode = AnimateValueMode.Smooth;
        bar.animateValueSpeed = BarSpeed;
        var toFill = fill.gameObject.AddComponent<ProgressTargetImage>();
        toFill.image = fill;
        // Follows the bar's eased value, so a jump in the reported progress still moves the fill
        // smoothly.
        toFill.targetProgress = TargetProgress.AnimateProgress;
        bar.AddProgressTarget(toFill);
        var loading = Label("Loading", viewObject.transform, "Loading...", 46f, new Vector2(0.5f, 0.085f), new Vector2(600f, 70f));
        loading.color = new Color(1f, 1f, 1f, 0.8f);

        // Fades through the canvas group on the view's own object, so the panels and labels
        // beneath it fade as one.
        var fade = viewObject.AddComponent<FadeProvider>();
        fade.canvasGroup = group;
        var view = viewObject.AddComponent<ViewAnimTween>();
        view.provider = fade;
        view.OpenDuration = FadeSeconds;
        view.CloseDuration = FadeSeconds;
        // Lets the fade finish even while the game's time scale is 0.
        view.ignoreTimeScale = true;
        // Switched off only once the view is fully wired, so the screen stays hidden until
        // something opens it.
        viewObject.SetActive(false);

        // Wired by hand because the screen is made in code; BootScene also takes the progress bar
        // for BootGame from here.
        transitioner.m_isDefault = true;
        transitioner.m_viewAnimOfThis = view;
        transitioner.m_progressor = bar;
        transitioner.m_mainBackground = background;
        transitioner.m_textHint = hint;
        return root;
    }

    static Image Panel(string name, Transform parent, Color color)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent, false);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        // Decided by the name: only the panel called "Background" catches touches, so renaming it
        // would let them through to what lies beneath.
        image.raycastTarget = name == "Background";
        return image;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with 0.5 as the middle, while the box is a size in
    /// canvas units.
    /// </summary>
    static Text Label(string name, Transform parent, string content, float size, Vector2 anchor, Vector2 box)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.transform.SetParent(parent, false);
        Place(rect, anchor, box);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.raycastTarget = false;
        return text;
    }

    static void Place(RectTransform rect, Vector2 anchor, Vector2 size)
    {
        // With both anchors on one point, the size is absolute; the band above instead spreads its
        // anchors and takes its size from the parent.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = Vector2.Zero;
    }
}
