/*
 * Checks how WindowManager finds, loads, opens and counts windows by name, and how open windows
 * are ordered on their canvases. Windows reach the registry in two ways: a template is registered
 * under a "Window/" path for the manager to load on demand, or a finished window is passed to
 * RegisterWindow. The sorting tests go round the registry, opening windows from WindowHost.Sorted
 * directly and reading the sortingOrder of their canvases. Each test boots its own host first,
 * which gives it a clean registry, so the same names can be used again from test to test.
 */
using Engine;
using Tavric.WindowSystem;

namespace Game.Tests.Windows;

/// <summary>The window registry (lookups, loading, preloading, opening after a scene load) and the window canvas sorting.</summary>
public class WindowManagerTests
{
    [Fact]
    public void A_lookup_ignores_letter_case_and_loads_from_the_lower_cased_path()
    {
        using var host = WindowHost.Boot();
        // The path is in lower case while the lookups are not, so the load succeeds only if the
        // manager lower-cases the name first.
        Resources.RegisterTemplate("Window/greeting", () => Template("Greeting"));

        var first = WindowManager.GetWindow("Greeting");
        var second = WindowManager.GetWindow("GREETING");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(WindowManager.IsHasWindowInstance("greeting"));
    }

    [Fact]
    public void A_window_destroyed_by_a_scene_change_is_loaded_afresh_and_replaces_the_entry()
    {
        using var host = WindowHost.Boot();
        Resources.RegisterTemplate("Window/greeting", () => Template("Greeting"));
        var before = WindowManager.GetWindow("Greeting")!;

        host.LoadOtherScene();
        host.Step();
        var after = WindowManager.GetWindow("Greeting");

        // Uses the engine object's conversion to bool, which is false once the object is destroyed
        // although the C# reference is not null. That is why the old reference can still be
        // compared with the new one below.
        Assert.False(before);
        Assert.NotNull(after);
        Assert.NotSame(before, after);
    }

    [Fact]
    public void A_template_that_registers_itself_is_registered_once_without_a_message()
    {
        using var host = WindowHost.Boot();
        // Runs when the manager loads the window. The added component registers the window under
        // "Self" on its own, so the manager meets an entry that is already there for the same
        // window.
        Resources.RegisterTemplate("Window/self", () =>
        {
            var go = Template("Self");
            var add = go.AddComponent<AddToWindowManagerRuntime>();
            add.windowName = "Self";
            add.window = go.GetComponent<Window>();
            return go;
        });
        using var capture = Debug.Capture();

        var window = WindowManager.GetWindow("self");

        Assert.Same(window, WindowManager.GetWindow("Self"));
        // A second registration under a taken name normally logs a message, so an empty capture
        // shows that registering the same window twice stays quiet.
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Misses_are_logged_and_give_nothing()
    {
        using var host = WindowHost.Boot();
        using var capture = Debug.Capture();

        // A missing template gives null and a logged error instead of an exception, and closing an
        // unknown name does not throw either.
        Assert.Null(WindowManager.OpenWindow("Nowhere"));
        WindowManager.CloseWindow("Nowhere");
        var registered = WindowHost.Bare("Twice");

        Assert.True(WindowManager.RegisterWindow("Twice", registered));
        // "twice" and "Twice" are the same key, so the second window is refused and the first
        // keeps the entry.
        Assert.False(WindowManager.RegisterWindow("twice", WindowHost.Bare("Other")));
        Assert.True(capture.Contains(LogType.Error, "prefab from: Resources/Window/nowhere"));
        // The logged name is the lower-cased key, not the name passed in. This text says that the
        // window was not found, the next one that it already exists.
        Assert.True(capture.Contains(LogType.Info, "Không tìm thấy Window: nowhere"));
        Assert.True(capture.Contains(LogType.Info, "Window này đã tồn tại"));
    }

    [Fact]
    public void Preloading_leaves_the_window_closed_hidden_and_silent()
    {
        using var host = WindowHost.Boot();
        var events = 0;
        Resources.RegisterTemplate("Window/preloaded", () => Template("Preloaded"));

        WindowManager.PreLoadWindow("Preloaded");
        var window = WindowManager.GetWindow("preloaded")!;
        // There is no instance to listen to until the preload has made one, so the counter covers
        // the three frames stepped after it.
        window.WindowEvents.OnOpen.AddListener(_ => events++);
        host.Step(3);

        Assert.True(window.IsClosed);
        Assert.False(window.gameObject.activeSelf);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Opening_and_closing_by_name_animated_or_immediate_and_counting_what_is_open()
    {
        using var host = WindowHost.Boot();
        var a = WindowHost.Make<WindowAnimTweenFade>("A");
        var b = WindowHost.Bare("B");
        WindowManager.RegisterWindow("A", a);
        WindowManager.RegisterWindow("B", b);
        Assert.Equal(0, WindowManager.CountWindowOpen());

        WindowManager.OpenWindow("a");
        // No frame has been stepped, so the fade is still under way. The count of 2 below
        // therefore includes a window that is opening as well as one that is open.
        Assert.True(a.IsOpening);
        WindowManager.OpenWindowImmediate("b");
        Assert.Equal(2, WindowManager.CountWindowOpen());
        Assert.Equal(1, WindowManager.CountWindowOpen("A"));

        WindowManager.CloseWindowImmediate("A");
        WindowManager.CloseWindow("B");
        // Still no frame has run: the immediate close skips A's fade and B has no animation, so
        // both leave the count at once.
        Assert.Equal(0, WindowManager.CountWindowOpen());
        Assert.True(a.IsClosed);
    }

    [Fact]
    public void Only_the_last_request_for_after_the_scene_load_is_opened()
    {
        using var host = WindowHost.Boot();
        Resources.RegisterTemplate("Window/first", () => Template("First"));
        Resources.RegisterTemplate("Window/second", () => Template("Second"));

        WindowManager.OpenWindowWhenSceneLoaded("First", 0f, true);
        // The second request replaces the first, even though the first has the shorter delay. 0.25
        // s is 16 frames, so the 24 stepped below leave 8 to spare.
        WindowManager.OpenWindowImmediateWhenSceneLoaded("Second", 0.25f, true);
        host.LoadOtherScene();
        host.Step(24);

        // Asks for an instance rather than calling GetWindow, which would load First from its
        // template and hide the result.
        Assert.False(WindowManager.IsHasWindowInstance("First"));
        Assert.True(WindowManager.GetWindow("Second")!.IsOpened);
    }

    [Fact]
    public void The_newest_popup_window_sorts_on_top_from_order_55_and_reopening_lifts_without_events()
    {
        using var host = WindowHost.Boot();
        var first = WindowHost.Sorted("First", 2);
        var second = WindowHost.Sorted("Second", 2);
        var firstCanvas = first.GetComponent<Canvas>()!;
        var secondCanvas = second.GetComponent<Canvas>()!;

        first.Open();
        Assert.Equal(55, firstCanvas.sortingOrder);
        second.Open();
        Assert.Equal((55, 56), (firstCanvas.sortingOrder, secondCanvas.sortingOrder));

        var log = new WindowLog(first);
        first.Open();
        // Reopening renumbers the layer from its start instead of counting on to 57: first moves
        // up to 56 and second drops to 55.
        Assert.Equal((56, 55), (firstCanvas.sortingOrder, secondCanvas.sortingOrder));
        Assert.Equal("", log.Text);
    }

    /// <summary>
    /// The starts follow 5 + 25 * layerId, for example 5 + 25 * 3 = 80, so a layer has 25 orders
    /// before it reaches the start of the next.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 30)]
    [InlineData(2, 55)]
    [InlineData(3, 80)]
    public void The_default_database_starts_each_layer_at_its_order(int layerId, int start)
    {
        using var host = WindowHost.Boot();
        Assert.Equal(start, WindowSortingDatabase.Instance!.GetStartOrderInLayer(layerId));
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_sorts_with_the_overlay_windows_of_its_layer()
    {
        using var host = WindowHost.Boot();
        var overlay = WindowHost.Sorted("Overlay", 1);
        var camera = WindowHost.Sorted("Camera", 1, RenderMode.ScreenSpaceCamera);

        overlay.Open();
        camera.Open();

        Assert.Equal(0, Window.GetCanvasRenderMode(camera.GetComponent<Canvas>()!));
        // Layer 1 starts at 30, and 31 shows that the camera canvas continues the overlay window's
        // sequence instead of starting one of its own.
        Assert.Equal((30, 31), (overlay.GetComponent<Canvas>()!.sortingOrder, camera.GetComponent<Canvas>()!.sortingOrder));
    }

    [Fact]
    public void Without_the_sorting_database_windows_open_unsorted_with_one_logged_error()
    {
        using var host = WindowHost.Boot();
        var empty = Directory.CreateTempSubdirectory("no-content-").FullName;
        using var capture = Debug.Capture();
        // Must come before the first sorted window opens, so that the search for the database runs
        // against the empty folder.
        Resources.ContentRoot = empty;
        try
        {
            var a = WindowHost.Sorted("A", 2);
            a.Open();
            WindowHost.Sorted("B", 2).Open();
            a.Open();

            Assert.True(a.IsOpened);
            // Three opens of sorted windows leave one error, so the failed search is reported once
            // and not on every open.
            Assert.Single(capture.Messages(LogType.Error));
            Assert.Contains("Cannot found Window Sorting Database at path: Tavric/WindowSystem/Window Sorting Database.asset", capture.Messages(LogType.Error).Single());
        }
        finally
        {
            // ContentRoot is static and would outlive this test, so it is reset even when an
            // assertion fails, and before the folder it points to is deleted.
            Resources.ContentRoot = null;
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void The_demo_logs_its_frames_and_opens_hello_on_the_1_key()
    {
        using var host = WindowHost.Boot();
        DemoWindowTemplates.Register();
        using var capture = Debug.Capture();
        new GameObject("Demo").AddComponent<TestWindowSystem>();
        host.Step(2);

        // The key is pressed before the step so that the demo component sees it in that frame's
        // update.
        host.Host.Input.PressKey(KeyCode.Alpha1);
        host.Step();
        var hello = WindowManager.GetWindow("Hello");

        Assert.NotNull(hello);
        Assert.True(hello!.IsOpening || hello.IsOpened);
        // One message for each stepped frame, 2 + 1 = 3. The prefix keeps other info messages out
        // of the count.
        Assert.Equal(3, capture.Messages(LogType.Info).Count(m => m.StartsWith("TestWindowSystem", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds a window whose first action closes it at creation without events, so a loaded
    /// instance starts closed and is open only if a test's request opened it.
    /// </summary>
    static GameObject Template(string name)
    {
        var window = new GameObject(name).AddComponent<Window>();
        window.FirstAction = new FirstAction { when = FirstAction.WhenType.AtCreation, actionType = FirstAction.ActionType.CloseImmediate, fireEvent = false };
        return window.gameObject;
    }

    [Fact]
    public void The_library_of_window_templates_is_the_first_found_under_the_settings_folder_and_its_eight_templates_stay_empty()
    {
        using var host = WindowHost.Boot();
        LibraryWindowTemplate.Register();

        var library = LibraryWindowTemplate.Instance!;

        Assert.Same(library, LibraryWindowTemplate.Instance);
        Assert.Same(library, Resources.Load<LibraryWindowTemplate>(LibraryWindowTemplate.ResourcePath));
        // The fields are listed by hand, four animator and four tween variants, so a new template
        // field is checked only once it is added here.
        Window?[] templates =
        [
            library.windowAnimator_Canvas_Overlay_Portrait, library.windowAnimator_Canvas_Overlay_Landscape, library.windowAnimator_Overlay, library.windowAnimator_NonOverlay,
            library.windowTween_Canvas_Overlay_Portrait, library.windowTween_Canvas_Overlay_Landscape, library.windowTween_Overlay, library.windowTween_NonOverlay,
        ];
        Assert.All(templates, Assert.Null);
    }
}
