using System.Collections;
using Engine;

namespace Tavric.UI;

/// <summary>Gives the canvas on its object the UI camera, waiting up to two ends of frame for that camera to appear.</summary>
public sealed class SetGUICameraForCanvas : Component
{
    static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Sets the UI camera as the canvas's camera; false while there is no UI camera (or no canvas here).</summary>
    public bool CheckAndSet()
    {
        var gui = GUICamera.Instance;
        if (gui == null || !gui || gui.Camera == null || !gui.Camera)
            return false;
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
            return false;
        canvas.worldCamera = gui.Camera;
        return true;
    }

    protected override void Awake()
    {
        if (!CheckAndSet())
            StartCoroutine(Retry());
    }

    IEnumerator Retry()
    {
        yield return EndOfFrame;
        if (CheckAndSet())
            yield break;
        yield return EndOfFrame;
        if (!CheckAndSet())
            Debug.LogError("Cannot set GUICamera for canvas because GUICamera not exist!", this);
    }
}
