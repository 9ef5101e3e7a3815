using Engine;

namespace Tavric.RxSystem;

/// <summary>Button waits as completion tokens.</summary>
public static class ButtonExtension
{
    /// <summary>A token that resolves at the button's next click; the listener leaves with that click.</summary>
    public static WaitToken WaitClick(this Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var token = new WaitToken();
        Action? listener = null;
        listener = () =>
        {
            token.SetResult();
            button.onClick.RemoveListener(listener!);
        };
        button.onClick.AddListener(listener);
        return token;
    }
}
