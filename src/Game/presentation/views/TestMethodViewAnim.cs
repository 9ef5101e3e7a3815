using System.Collections;
using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// A demo of the view API: logs every event of <see cref="viewAnim"/>, opens it, closes it two seconds
/// later, waiting on each token, and finally opens <see cref="viewNameToOpen"/> through the registry.
/// </summary>
public sealed class TestMethodViewAnim : Component
{
    public ViewAnim? viewAnim;
    public string viewNameToOpen = "";

    protected override void Start()
    {
        if (!viewAnim)
            return;
        var events = viewAnim!.ViewEvent;
        events.OnOpen.AddListener(d => Debug.Log("ViewAnim 1 open: " + d.viewAnim.GetViewStatus()));
        events.OnOpened.AddListener(d => Debug.Log("ViewAnim 1 opened: " + d.viewAnim.GetViewStatus()));
        events.OnClose.AddListener(d => Debug.Log("ViewAnim 1 close: " + d.viewAnim.GetViewStatus()));
        events.OnClosed.AddListener(d => Debug.Log("ViewAnim 1 closed: " + d.viewAnim.GetViewStatus()));
        StartCoroutine(Demo(viewAnim));
    }

    IEnumerator Demo(ViewAnim view)
    {
        view.Open();
        yield return view.WaitOpen();
        Debug.Log("Wait open");
        yield return view.WaitOpened();
        Debug.Log("Wait opened");
        view.CloseDelay(2f);
        yield return view.WaitClose();
        Debug.Log("Wait close");
        yield return view.WaitClosed();
        Debug.Log("Wait closed");
        if (!string.IsNullOrEmpty(viewNameToOpen))
            ViewManager.OpenView(viewNameToOpen);
    }
}
