using System.Collections;
using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The registry of views by lower-cased name. A name with no live view is loaded from the resources
/// folder "View" and registered; the registry lives for the whole run, across scene loads. The host
/// component (made on demand by <see cref="Instance"/>) only serves <see cref="OpenViewWhenSceneLoaded"/>.
/// </summary>
public sealed class ViewManager : Component
{
    public const string rootFolderResource = "View";

    static readonly NamedRegistry<ViewAnim> dictViewInstance = new(rootFolderResource, "View", ReportMissing, IsOpen);
    static readonly ManagerHost<ViewManager> host = new("View Manager", "Chỉ có một View Manager được tồn tại ---> Xóa", dictViewInstance.SceneLoaded);

    /// <summary>The host; made as the object "View Manager" when there is none.</summary>
    public static ViewManager Instance => host.Instance;

    protected override void Awake() => host.Awake(this);

    protected override void OnDestroy() => host.Destroyed(this);

    /// <summary>The live view of that name, else a fresh one loaded from "View/&lt;name&gt;" and registered; null when none loads.</summary>
    public static ViewAnim? GetView(string viewName)
    {
        var key = NamedRegistry<ViewAnim>.KeyOf(viewName);
        if (dictViewInstance.TryGetLive(key, out var live))
            return live;
        var clone = dictViewInstance.Load(key);
        if (clone == null)
            return null;
        if (dictViewInstance.TryGetLive(key, out var registered))
        {
            if (registered == clone)
            {
                Debug.Log("Trên view vừa instant có AddToViewManagerRuntime");
                return clone;
            }

            // Another view took the name while the clone was being made: keep it, so the name has one view.
            Debug.LogWarning("View " + key + " registered itself while loading; the loaded copy is dropped");
            Destroy(clone.gameObject);
            return registered;
        }

        dictViewInstance.Set(key, clone);
        return clone;
    }

    /// <summary>Opens the view of that name (loading it when needed); returns it, or null when none loads.</summary>
    public static ViewAnim? OpenView(string viewName)
    {
        var view = GetView(viewName);
        view?.Open();
        return view;
    }

    /// <summary>Closes the live view of that name; a name with no live view is logged and left alone (nothing is loaded).</summary>
    public static void CloseView(string viewName) => dictViewInstance.Live(viewName)?.Close();

    /// <summary>Registers a view under the lower-cased name; false, with a log, when a live view already has it.</summary>
    public static bool RegisterView(string viewName, ViewAnim view) => dictViewInstance.Register(viewName, view);

    public static bool IsHasViewInstance(string viewName) => dictViewInstance.Has(viewName);

    /// <summary>The registered live views that are opening or open.</summary>
    public static int CountViewOpen() => dictViewInstance.CountOpen(null);

    /// <summary>As <see cref="CountViewOpen()"/>, leaving out the view registered as <paramref name="ignoreView"/>.</summary>
    public static int CountViewOpen(string ignoreView) => dictViewInstance.CountOpen(ignoreView);

    /// <summary>Loads the view when needed and puts it closed, without events.</summary>
    public static void PreLoadView(string viewName) => GetView(viewName)?.CloseInstantSilent();

    /// <summary>Opens the view after the next scene load (after <paramref name="delay"/> seconds), replacing any earlier such request.</summary>
    public static void OpenViewWhenSceneLoaded(string viewName, float delay, bool delayIgnoreTimeScale) =>
        dictViewInstance.RunWhenSceneLoaded(() => TavricRx.RunCoroutine(OpenAfter(viewName, delay, delayIgnoreTimeScale)));

    static IEnumerator OpenAfter(string viewName, float delay, bool delayIgnoreTimeScale)
    {
        if (delay > 0f)
            yield return delayIgnoreTimeScale ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        OpenView(viewName);
    }

    static bool IsOpen(ViewAnim view) => view.IsOpening || view.IsOpened;

    static void ReportMissing(string key, string path) => Debug.Log($"<color=red>Không thể load view từ resource: {key}</color>\nPath: {path}");

    /// <summary>Forgets every view, the host and the pending request, and the sorted canvases, when a host ends.</summary>
    internal static void ResetStatics()
    {
        dictViewInstance.Clear();
        host.Clear();
        ViewAnim.ResetSorting();
        ViewSortingDatabase.ResetStatics();
    }
}
