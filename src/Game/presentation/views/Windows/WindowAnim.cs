using Engine;

namespace Tavric.WindowSystem;

/// <summary>
/// How a window animates, kept apart from the window. Each operation first abandons the animation still
/// running on this component, without calling that animation's <c>onFinished</c>.
/// </summary>
public abstract class WindowAnim : Component
{
    /// <summary>Animates into the open pose over <paramref name="duration"/> seconds and calls <paramref name="onFinished"/> once at the end.</summary>
    public abstract void Open(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished);

    /// <summary>Puts the open pose at once; nothing is called back.</summary>
    public abstract void OpenImmediate(Window window, Dictionary<object, object>? parameters);

    public abstract void Close(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished);

    public abstract void CloseImmediate(Window window, Dictionary<object, object>? parameters);
}
