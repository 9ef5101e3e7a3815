using Engine;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>The hidden corner button: five presses, none more than 5 s after the one before, open the password window.</summary>
public sealed class ButtonShowCheat : Component
{
    const int PressesToOpen = 5;
    const float MaxSecondsBetweenPresses = 5f;

    public int timeClicked;
    public float lastTimeClicked;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(ButtonOnClick);

    public void ButtonOnClick()
    {
        var now = Time.time;
        if (now - lastTimeClicked > MaxSecondsBetweenPresses)
            timeClicked = 0;
        lastTimeClicked = now;
        timeClicked++;
        if (timeClicked < PressesToOpen)
            return;
        timeClicked = 0;
        ViewManager.OpenView(AskPassUI.ViewName);
    }
}
