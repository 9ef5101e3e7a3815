namespace Tavric.ViewAnimSystem;

/// <summary>A view without animation: it only changes status, fires its events and is shown and hidden.</summary>
public class ViewAnimInstant : ViewAnim
{
    protected override void ExecuteOpen(float duration, Dictionary<object, object>? parameters, Action onFinished) => onFinished();

    protected override void ExecuteOpenInstant(Dictionary<object, object>? parameters)
    {
    }

    protected override void ExecuteClose(float duration, Dictionary<object, object>? parameters, Action onFinished) => onFinished();

    protected override void ExecuteCloseInstant(Dictionary<object, object>? parameters)
    {
    }
}
