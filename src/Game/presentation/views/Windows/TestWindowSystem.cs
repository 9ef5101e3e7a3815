using System.Collections;
using Engine;

namespace Tavric.WindowSystem;

/// <summary>
/// A demo of the window system: logs the frame count at creation, before the first frame and one frame
/// later (where a window's default first action comes), and opens the window "Hello" at each press of 1.
/// </summary>
public sealed class TestWindowSystem : Component
{
    public const string DemoWindowName = "Hello";

    protected override void Awake()
    {
        Debug.Log("TestWindowSystem created at frame " + Time.frameCount);
        StartCoroutine(LogOneFrameLater());
    }

    protected override void Start() => Debug.Log("TestWindowSystem first frame at frame " + Time.frameCount);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1))
            WindowManager.OpenWindow(DemoWindowName);
    }

    IEnumerator LogOneFrameLater()
    {
        yield return null;
        Debug.Log("TestWindowSystem one frame after creation at frame " + Time.frameCount);
    }
}
