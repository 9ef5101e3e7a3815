using Engine;

namespace Tavric.ViewAnimSystem;

public abstract partial class ViewAnim
{
    // The sorted canvases of every view; they live for the whole run.
    static readonly CanvasSortingRegistry sortedCanvases = new();

    bool isTryGetCanvas;
    Canvas? canvasOfThis;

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
        if (!canvas || !CanvasSortingRegistry.IsSortable(canvas!))
            return;
        var database = ViewSortingDatabase.Instance;
        if (database == null)
            return;
        var layerId = sortingConfig.viewSortingLayerId;
        sortedCanvases.Lift(canvas!, layerId, database.GetStartOrderInLayer(layerId));
    }

    /// <summary>Forgets every sorted canvas, when a host ends.</summary>
    internal static void ResetSorting() => sortedCanvases.Clear();
}
