/*
 * Pins down the sortingOrder that opening views receive. A layer's start order comes from the
 * authored ViewSortingDatabase, and the open views of that layer are numbered upwards from it, the
 * newest last. Most tests build views with ViewHost.SortedView, open them in a chosen order and
 * read the order from each canvas. These views are instant, so the numbers can be read straight
 * after each call.
 */
using Engine;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Views;

/// <summary>Canvas sorting of opening views: layer start orders from the database, and the newest open view on top.</summary>
public class ViewSortingTests
{
    /// <summary>
    /// Layer ids in the authored database; the first order handed out is 5 in Base and 55 in Popup.
    /// </summary>
    const int Base = 0;
    const int Popup = 2;

    /// <summary>
    /// Each start lies 25 above the one below: the layer capacity of 20 plus 5 more. Popup, the
    /// third layer, therefore starts at 5 + 2 * 25 = 55. Changing the capacity or the layers in the
    /// asset means changing these rows.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 30)]
    [InlineData(2, 55)]
    [InlineData(3, 80)]
    public void The_authored_database_starts_each_layer_after_the_ranges_below_it(int layerId, int start)
    {
        using var host = ViewHost.Boot();
        Assert.Equal(start, ViewSortingDatabase.Instance!.GetStartOrderInLayer(layerId));
    }

    [Fact]
    public void The_authored_database_has_the_four_layers_with_unique_ids()
    {
        using var host = ViewHost.Boot();
        var database = ViewSortingDatabase.Instance!;
        Assert.Equal(20, database.activeViewCapacityPerLayer);
        Assert.Equal(["Base", "Bar", "Popup", "Front All"], database.listViewSortingLayerData.Select(l => l.name));
        // Views refer to a layer by id, so two layers with one id could not be told apart.
        Assert.Equal(database.listViewSortingLayerData.Count, database.listViewSortingLayerData.Select(l => l.id).Distinct().Count());
    }

    [Fact]
    public void An_unknown_layer_id_is_logged_and_sorts_from_0()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var database = ViewSortingDatabase.Instance!;
        // An id that no layer has gives index -1 and start 0, which lies below the 5 where the
        // lowest layer begins.
        Assert.Equal(0, database.GetStartOrderInLayer(9));
        Assert.Equal(-1, database.GetLayerIndexById(9));
        Assert.True(log.Contains(LogType.Error, "Không tìm thấy index với view sorting layer id: 9"));
    }

    [Fact]
    public void The_newest_open_popup_draws_on_top_and_reopening_the_first_lifts_it_again()
    {
        using var host = ViewHost.Boot();
        var first = ViewHost.SortedView("first", Popup);
        var second = ViewHost.SortedView("second", Popup);
        var firstCanvas = first.GetComponent<Canvas>()!;
        var secondCanvas = second.GetComponent<Canvas>()!;

        first.Open();
        Assert.Equal(55, firstCanvas.sortingOrder);
        second.Open();
        Assert.Equal((55, 56), (firstCanvas.sortingOrder, secondCanvas.sortingOrder));

        // Opening a view that is already open only moves it to the top. The others close up, so
        // second drops from 56 to 55 and first takes 56.
        first.Open();
        Assert.True(first.IsOpened);
        Assert.Equal((56, 55), (firstCanvas.sortingOrder, secondCanvas.sortingOrder));
    }

    [Fact]
    public void A_reorder_of_an_open_view_moves_it_in_front_at_once_and_fires_nothing()
    {
        using var host = ViewHost.Boot();
        var views = new[] { ViewHost.SortedView("a", Base), ViewHost.SortedView("b", Base), ViewHost.SortedView("c", Base) };
        foreach (var v in views)
            v.Open();
        host.Step();
        // Created after the three opens, so it would record only events caused by the reorder.
        var log = new EventLog(views[0]);

        views[0].Open();

        Assert.Empty(log.entries);
        // The orders were a 5, b 6, c 7. With a moved to the end, b and c slide down to 5 and 6
        // and a gets 7, all within the call.
        Assert.Equal([7, 5, 6], views.Select(v => v.GetComponent<Canvas>()!.sortingOrder));
    }

    [Fact]
    public void Closed_views_keep_their_order_and_leave_no_gap_below_the_opening_one()
    {
        using var host = ViewHost.Boot();
        var a = ViewHost.SortedView("a", Popup);
        var b = ViewHost.SortedView("b", Popup);
        var c = ViewHost.SortedView("c", Popup);
        a.Open();
        b.Open();
        b.Close();
        Assert.False(b.gameObject.activeSelf);

        // Only a is still open, so c gets the next number, 56. The closed b keeps its own 56; the
        // shared number does not show, as its object is inactive.
        c.Open();

        Assert.Equal(55, a.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(56, b.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(56, c.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_sorts_with_the_overlay_canvases_of_its_layer()
    {
        using var host = ViewHost.Boot();
        var overlay = ViewHost.SortedView("overlay", Popup);
        // Shares one sequence with the overlay canvas and gets 56 after its 55. The world-space
        // canvas is numbered separately and starts again at 55.
        var cameraless = ViewHost.SortedView("cameraless", Popup, RenderMode.ScreenSpaceCamera);
        var world = ViewHost.SortedView("world", Popup, RenderMode.WorldSpace);

        overlay.Open();
        cameraless.Open();
        world.Open();

        Assert.Equal(55, overlay.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(56, cameraless.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(55, world.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Views_without_sorting_or_with_a_nested_canvas_keep_their_order()
    {
        using var host = ViewHost.Boot();
        var unsorted = ViewHost.SortedView("unsorted", Popup);
        unsorted.sortingConfig.useViewSorting = false;
        var root = new GameObject("Root canvas").AddComponent<Canvas>();
        var nested = ViewHost.SortedView("nested", Popup);
        // The parent must be set before the open, because it is the canvas above it that makes
        // this one nested. Both views would get 55 or more if they were sorted; they stay at 0.
        nested.transform.SetParent(root.transform, false);

        unsorted.Open();
        nested.Open();

        Assert.Equal(0, unsorted.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(0, nested.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void A_destroyed_canvas_drops_out_of_its_layer()
    {
        using var host = ViewHost.Boot();
        var a = ViewHost.SortedView("a", Popup);
        var b = ViewHost.SortedView("b", Popup);
        a.Open();
        b.Open();
        EngineObject.DestroyImmediate(a.gameObject);

        // b held 56 behind a. With a destroyed it is the only one left, so opening it again brings
        // it down to the layer's start.
        b.Open();

        Assert.Equal(55, b.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void Without_a_database_the_view_opens_unsorted_with_the_error_logged()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var root = Resources.ContentRoot;
        // The process id makes the folder name unlikely to exist, and nothing here creates it, so
        // the database cannot be found. ContentRoot is static, so the finally block restores it
        // for later tests even when an assertion fails.
        Resources.ContentRoot = Path.Combine(Path.GetTempPath(), "no-content-" + Environment.ProcessId);
        try
        {
            var view = ViewHost.SortedView("a", Popup);
            view.Open();
            // A missing database costs only the sorting: the open still completes and the canvas
            // stays at 0.
            Assert.True(view.IsOpened);
            Assert.Equal(0, view.GetComponent<Canvas>()!.sortingOrder);
            Assert.True(log.Contains(LogType.Error, "Cannot found View Sorting Database at path: Tavric/ViewAnimSystem/View Sorting Database.asset"));
        }
        finally
        {
            Resources.ContentRoot = root;
        }
    }
}
