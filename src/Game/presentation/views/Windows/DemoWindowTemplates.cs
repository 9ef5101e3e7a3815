/*
 * Builds a small window entirely in code and registers its builder under a resource path before
 * the first scene loads. The builder makes a root with the canvas, fade group, animation and
 * window components, and under it a panel that holds the label.
 */
using System.Numerics;
using Engine;

namespace Tavric.WindowSystem;

/// <summary>The demo window "Hello" at "Window/hello": a small card that springs in and out in the popup layer.</summary>
public static class DemoWindowTemplates
{
    public const string HelloPath = WindowManager.rootFolderResource + "/hello";

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register() => Resources.RegisterTemplate(HelloPath, BuildHello);

    static GameObject BuildHello()
    {
        var root = new GameObject(TestWindowSystem.DemoWindowName);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();

        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(root.transform, false);
        content.sizeDelta = new Vector2(640f, 360f);
        var panel = content.gameObject.AddComponent<Image>();
        panel.sprite = SpriteLibrary.panel;
        panel.color = new Color(0.09f, 0.1f, 0.17f, 0.92f);

        var label = new GameObject("Text").AddComponent<RectTransform>();
        label.transform.SetParent(content.transform, false);
        label.Stretch(30f, 30f, 30f, 30f);
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Hello!";
        text.fontSize = 96f;
        text.color = Color.white;
        text.raycastTarget = false;

        // The animation works on the root's canvas group and the content's transform, so both must
        // exist by now.
        var anim = root.AddComponent<WindowAnimTweenPingPong>();
        anim.canvasGroup = group;
        anim.content = content.transform;
        var window = root.AddComponent<Window>();
        // Without this link the window would finish each request at once. Assigning it after
        // AddComponent is early enough, because the default first action waits one frame.
        window.WindowAnim = anim;
        window.sortingConfig.useWindowSorting = true;
        // The layer id is read only while useWindowSorting is true.
        window.sortingConfig.windowSortingLayerId = 2;
        return root;
    }
}
