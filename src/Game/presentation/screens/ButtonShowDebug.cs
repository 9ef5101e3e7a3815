using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>A button that opens the password window at every press.</summary>
public sealed class ButtonShowDebug : Component
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(ButtonOnClick);

    public void ButtonOnClick() => ViewManager.OpenView(AskPassUI.ViewName);
}
