using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>A window's open request: duration (0.35 s), delay (only a positive one postpones), whether events fire, and free parameters.</summary>
public sealed class OpenOption : ViewOption<OpenOption>
{
    public OpenOption() => duration = Window.DefaultDuration;

    public OpenOption(float duration, float delay, bool fireEvent) => Set(duration, delay, fireEvent);
}

/// <summary>A window's close request: duration (0.35 s), delay (only a positive one postpones), whether events fire, and free parameters.</summary>
public sealed class CloseOption : ViewOption<CloseOption>
{
    public CloseOption() => duration = Window.DefaultDuration;

    public CloseOption(float duration, float delay, bool fireEvent) => Set(duration, delay, fireEvent);
}
