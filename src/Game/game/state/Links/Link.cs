using Engine;

namespace LevelSystem;

/// <summary>
/// A named link from a lower room of the game to the one object above it that answers it. The owner
/// sets it when it starts and clears it when it ends; callers read <see cref="Target"/>, which is none
/// until an owner has set it.
/// </summary>
public sealed class Link<T>
    where T : class
{
    bool reportedMissing;

    internal Link(string name) => Name = name;

    /// <summary>What the link reaches, as the start-up log names it.</summary>
    public string Name { get; }

    public T? Target { get; private set; }

    public void Set(T owner) => Target = owner;

    /// <summary>Clears the link only when <paramref name="owner"/> is still the one it reaches.</summary>
    public void Clear(T owner)
    {
        if (ReferenceEquals(Target, owner))
            Target = null;
    }

    /// <summary>Logs one error, the first time it is asked while nothing answers the link.</summary>
    internal void ReportIfMissing()
    {
        if (Target != null || reportedMissing)
            return;
        reportedMissing = true;
        Debug.LogError("Nothing answers the link to the " + Name + "; its calls do nothing");
    }

    internal void Reset()
    {
        Target = null;
        reportedMissing = false;
    }
}
