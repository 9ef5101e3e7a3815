using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

public partial class Window
{
    // The sorted canvases of every window, apart from the views'; they live for the whole run.
    static readonly CanvasSortingRegistry sortedCanvases = new();

    OwnCanvas ownCanvas;

    /// <summary>
    /// Gives this window's canvas the highest order of its window sorting layer, packing the other active
    /// canvases of the layer below it from the layer's start order, in their present order. Without the
    /// sorting database nothing is sorted.
    /// </summary>
    public void ApplyWindowSortingBeforeOpen()
    {
        if (sortingConfig.useWindowSorting)
            sortedCanvases.LiftOwn(this, ref ownCanvas, static () => WindowSortingDatabase.Instance, sortingConfig.windowSortingLayerId);
    }

    /// <summary>How a canvas sorts: 0 screen-space overlay (or a camera canvas without a camera), 1 screen-space camera, 2 world space.</summary>
    public static int GetCanvasRenderMode(Canvas canvas) => CanvasSortingRegistry.ModeOf(canvas);

    /// <summary>Forgets every sorted window canvas , when a host ends.</summary>
    internal static void ResetSorting() => sortedCanvases.Clear();
}
