using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>Registers a view of the scene with the <see cref="ViewManager"/> under a name when the object is created.</summary>
public sealed class AddToViewManagerRuntime : Component
{
    public string viewName = "";
    public ViewAnim? viewAnim;

    protected override void Awake()
    {
        if (viewAnim)
            ViewManager.RegisterView(viewName, viewAnim!);
    }
}
