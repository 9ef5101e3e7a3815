using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>How a progress bar's animated value follows its value.</summary>
public enum AnimateValueMode
{
    /// <summary>The animated value is the value.</summary>
    Instant = 0,

    /// <summary>The animated value moves toward the value each frame.</summary>
    Smooth = 1,

    /// <summary>The caller sets the animated value.</summary>
    Custom = 2,
}

/// <summary>Which fraction of a progress bar a target follows.</summary>
public enum TargetProgress
{
    Progress = 0,
    AnimateProgress = 1,
    InverseProgress = 2,
    InverseAnimateProgress = 3,
}

/// <summary>Which quantity of a progress bar a target shows.</summary>
public enum TargetVariable
{
    MinValue = 0,
    MaxValue = 1,
    Value = 2,
    AnimateValue = 3,
    Progress = 4,
    AnimateProgress = 5,
    InverseProgress = 6,
    InverseAnimateProgress = 7,
}

/// <summary>A progress bar event that hands its listeners the new number.</summary>
public sealed class ProgressorBindableEvent : UIEvent<float>
{
}
