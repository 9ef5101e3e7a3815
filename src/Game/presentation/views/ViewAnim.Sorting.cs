namespace Tavric.ViewAnimSystem;

public abstract partial class ViewAnim
{
    // The sorted canvases of every view; they live for the whole run.
    static readonly CanvasSortingRegistry sortedCanvases = new();

    OwnCanvas ownCanvas;

    /// <summary>
    /// Gives this view's canvas the highest order of its view sorting layer, packing the other active
    /// canvases of the layer below it from the layer's start order, in their present order.
    /// </summary>
    public void ApplyViewSortingBeforeOpen()
    {
        if (sortingConfig.useViewSorting)
            sortedCanvases.LiftOwn(this, ref ownCanvas, static () => ViewSortingDatabase.Instance, sortingConfig.viewSortingLayerId);
    }

    /// <summary>Forgets every sorted canvas, when a host ends.</summary>
    internal static void ResetSorting() => sortedCanvases.Clear();
}
