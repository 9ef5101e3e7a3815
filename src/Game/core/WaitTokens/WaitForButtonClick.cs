using Engine;

namespace Tavric.RxSystem;

/// <summary>Lets a routine wait for a number of clicks on a button; the wait also ends if the button is destroyed.</summary>
public sealed class WaitForButtonClick : CustomYieldInstruction
{
    readonly int required;
    readonly Button? button;
    readonly Action actButtonClick;
    int progress;

    public WaitForButtonClick(Button? button)
        : this(button, 1)
    {
    }

    public WaitForButtonClick(Button? button, int required)
    {
        this.button = button;
        this.required = required;
        actButtonClick = Button_OnClick;
        if (!button)
        {
            Debug.LogError("Button to wait is null!");
            return;
        }

        button!.onClick.AddListener(actButtonClick);
    }

    public override bool keepWaiting => button && progress < required;

    void Button_OnClick()
    {
        progress++;
        if (progress >= required && button)
            button!.onClick.RemoveListener(actButtonClick);
    }
}
