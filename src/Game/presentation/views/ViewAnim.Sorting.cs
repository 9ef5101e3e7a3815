using Engine;

namespace Tavric.ViewAnimSystem;

public abstract partial class ViewAnim
{
    // Sorted canvases of every view, by render mode, then (camera and world canvases) by the canvas's
    // sorting-layer name, then by view sorting layer id. They live for the whole run.
    static readonly Dictionary<int, List<Canvas>> dictViewUseSortingScreenSpaceOverlay = new();
    static readonly Dictionary<string, Dictionary<int, List<Canvas>>> dictViewUseSortingScreenSpaceCamera = new();
    static readonly Dictionary<string, Dictionary<int, List<Canvas>>> dictViewUseSortingWorldSpace = new();
    static readonly List<Canvas> activeScratch = new();

    bool isTryGetCanvas;
    Canvas? canvasOfThis;

    const int OverlayMode = 0;
    const int CameraMode = 1;
    const int WorldMode = 2;

    /// <summary>
    /// Gives this view's canvas the highest order of its view sorting layer, packing the other active
    /// canvases of the layer below it from the layer's start order, in their present order.
    /// </summary>
    public void ApplyViewSortingBeforeOpen()
    {
        if (!sortingConfig.useViewSorting)
            return;
        if (!isTryGetCanvas)
        {
            isTryGetCanvas = true;
            canvasOfThis = GetComponent<Canvas>();
        }

        var canvas = canvasOfThis;
        if (!canvas)
            return;
        if (!canvas!.isRootCanvas && !canvas.overrideSorting)
            return;
        var database = ViewSortingDatabase.Instance;
        if (database == null)
            return;

        var layerId = sortingConfig.viewSortingLayerId;
        var mode = ModeOf(canvas);
        var list = ListFor(mode, canvas, layerId);
        if (!list.Contains(canvas))
            list.Add(canvas);
        var start = database.GetStartOrderInLayer(layerId);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] && ModeOf(list[i]) == mode)
                continue;
            list.RemoveAt(i);
            i--;
        }

        var next = start;
        foreach (var other in ActiveByOrder(list))
        {
            if (other == canvas)
                continue;
            if (other.gameObject.activeInHierarchy)
                other.sortingOrder = next++;
            else
                other.sortingOrder = start;
        }

        canvas.sortingOrder = next;
    }

    static int ModeOf(Canvas canvas)
    {
        switch (canvas.renderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                return OverlayMode;
            case RenderMode.ScreenSpaceCamera:
                return canvas.worldCamera ? CameraMode : OverlayMode;
            case RenderMode.WorldSpace:
                return WorldMode;
            default:
                Debug.LogError("Haven't programmed for this render mode yet: " + canvas.renderMode);
                return OverlayMode;
        }
    }

    static List<Canvas> ListFor(int mode, Canvas canvas, int layerId)
    {
        var byLayer = mode switch
        {
            CameraMode => LayersOf(dictViewUseSortingScreenSpaceCamera, canvas.sortingLayerName),
            WorldMode => LayersOf(dictViewUseSortingWorldSpace, canvas.sortingLayerName),
            _ => dictViewUseSortingScreenSpaceOverlay,
        };
        if (!byLayer.TryGetValue(layerId, out var list))
            byLayer[layerId] = list = new List<Canvas>();
        return list;
    }

    static Dictionary<int, List<Canvas>> LayersOf(Dictionary<string, Dictionary<int, List<Canvas>>> registry, string sortingLayerName)
    {
        if (!registry.TryGetValue(sortingLayerName, out var byLayer))
            registry[sortingLayerName] = byLayer = new Dictionary<int, List<Canvas>>();
        return byLayer;
    }

    // The canvases whose own object is active, by sorting order; equal orders keep their list order.
    static List<Canvas> ActiveByOrder(List<Canvas> list)
    {
        activeScratch.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.gameObject.activeSelf)
                continue;
            var at = activeScratch.Count;
            while (at > 0 && activeScratch[at - 1].sortingOrder > canvas.sortingOrder)
                at--;
            activeScratch.Insert(at, canvas);
        }

        return activeScratch;
    }

    /// <summary>Forgets every sorted canvas, when a host ends.</summary>
    internal static void ResetSorting()
    {
        dictViewUseSortingScreenSpaceOverlay.Clear();
        dictViewUseSortingScreenSpaceCamera.Clear();
        dictViewUseSortingWorldSpace.Clear();
    }
}
