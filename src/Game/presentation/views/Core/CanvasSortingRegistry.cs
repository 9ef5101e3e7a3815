using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The sorted canvases of one popup family (views or windows), by render mode, then (camera and world
/// canvases) by the canvas's sorting-layer name, then by the family's sorting layer id. Lifting a canvas
/// gives it the highest order of its layer and packs the other active canvases below it, in their order.
/// </summary>
internal sealed class CanvasSortingRegistry
{
    const int OverlayMode = 0;
    const int CameraMode = 1;
    const int WorldMode = 2;

    static readonly List<Canvas> ActiveScratch = new();

    readonly Dictionary<int, List<Canvas>> screenSpaceOverlay = new();
    readonly Dictionary<string, Dictionary<int, List<Canvas>>> screenSpaceCamera = new();
    readonly Dictionary<string, Dictionary<int, List<Canvas>>> worldSpace = new();

    /// <summary>Whether the canvas is sorted at all: a nested canvas that does not override sorting draws with its root.</summary>
    public static bool IsSortable(Canvas canvas) => canvas.isRootCanvas || canvas.overrideSorting;

    /// <summary>
    /// Puts the popup's own canvas (looked up once, into <paramref name="own"/>) on top of its layer in
    /// the database; nothing when the popup has no sortable canvas or there is no database.
    /// </summary>
    public void LiftOwn(Component popup, ref OwnCanvas own, Func<ILayerStartOrders?> database, int layerId)
    {
        if (!own.looked)
        {
            own.looked = true;
            own.canvas = popup.GetComponent<Canvas>();
        }

        var canvas = own.canvas;
        if (!canvas || !IsSortable(canvas!))
            return;
        if (database() is { } orders)
            Lift(canvas!, layerId, orders.GetStartOrderInLayer(layerId));
    }

    /// <summary>Puts <paramref name="canvas"/> on top of its layer, whose orders begin at <paramref name="start"/>.</summary>
    public void Lift(Canvas canvas, int layerId, int start)
    {
        var mode = ModeOf(canvas);
        var list = ListFor(mode, canvas, layerId);
        if (!list.Contains(canvas))
            list.Add(canvas);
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

    /// <summary>0 for screen-space overlay (and a camera canvas without a camera), 1 for screen-space camera, 2 for world space.</summary>
    public static int ModeOf(Canvas canvas)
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

    public void Clear()
    {
        screenSpaceOverlay.Clear();
        screenSpaceCamera.Clear();
        worldSpace.Clear();
    }

    List<Canvas> ListFor(int mode, Canvas canvas, int layerId)
    {
        var byLayer = mode switch
        {
            CameraMode => LayersOf(screenSpaceCamera, canvas.sortingLayerName),
            WorldMode => LayersOf(worldSpace, canvas.sortingLayerName),
            _ => screenSpaceOverlay,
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
        ActiveScratch.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.gameObject.activeSelf)
                continue;
            var at = ActiveScratch.Count;
            while (at > 0 && ActiveScratch[at - 1].sortingOrder > canvas.sortingOrder)
                at--;
            ActiveScratch.Insert(at, canvas);
        }

        return ActiveScratch;
    }
}

/// <summary>A popup's own canvas, looked up on its first sorting and kept.</summary>
internal struct OwnCanvas
{
    public bool looked;
    public Canvas? canvas;
}
