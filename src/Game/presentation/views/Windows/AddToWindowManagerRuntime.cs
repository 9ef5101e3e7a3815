using Engine;

namespace Tavric.WindowSystem;

/// <summary>Registers a window of the scene with the <see cref="WindowManager"/> under a name when the object is created.</summary>
public sealed class AddToWindowManagerRuntime : Component
{
    public string windowName = "";
    public Window? window;

    protected override void Awake()
    {
        if (window)
            WindowManager.RegisterWindow(windowName, window!);
    }
}
