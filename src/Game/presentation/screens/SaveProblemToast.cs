using Engine;
using Tavric.SaveGameSystem;
using Tavric.ToastSystem;

namespace UI;

/// <summary>
/// Tells the player with one toast when progress cannot be saved, and why in a few words; it tells
/// again only if saving worked in between and then stopped again.
/// </summary>
public sealed class SaveProblemToast : Component
{
    public const string MessagePrefix = "Progress cannot be saved: ";

    string? shown;

    protected override void Update()
    {
        var problem = SaveGame.Default.StorageService.SaveProblem;
        if (ReferenceEquals(problem, shown))
            return;
        shown = problem;
        if (problem != null)
            ToastMultiple.Show(MessagePrefix + problem);
    }
}
