/*
 * Exercises ViewManager as a registry that finds views by name in any case and loads missing ones
 * from resource templates. Tests register a template or a live view, call the manager by name, and
 * compare the returned references, the log and the number of template builds. RegisterTemplate
 * supplies most of the loaded views and counts each build in a static field. Tests about scene
 * changes use the host to load another scene and then step frames, since destroyed views and
 * delayed opens show only after that.
 */
using Engine;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Views;

/// <summary>The view registry: lookups by lower-cased name, loading from "View/", counts and opening after a scene load.</summary>
public class ViewManagerTests
{
    /// <summary>
    /// Static, so it carries over from test to test; a test that reads it sets it to 0 first. xUnit
    /// runs the tests of one class one after another, so they do not disturb each other's count.
    /// </summary>
    static int builds;

    /// <summary>Registers a template "View/&lt;name&gt;" of an instant view that closes itself silently at once.</summary>
    static void RegisterTemplate(string name, bool selfRegistering = false)
    {
        // The factory runs when the view is loaded, not when it is registered, so builds counts
        // loads. Pass the name in lower case, because the manager looks up "View/" plus the
        // lower-cased name.
        Resources.RegisterTemplate("View/" + name, () =>
        {
            builds++;
            var go = new GameObject(name);
            var view = go.AddComponent<ViewAnimInstant>();
            // This only sets the action; it runs before the first frame after loading. A view that
            // was just fetched still has status Null.
            view.firstAction.m_actionType = FirstAction.ActionType.CloseInstant;
            view.firstAction.m_fireEvent = false;
            if (selfRegistering)
            {
                // Makes the view register itself as well, so that its own registration and the
                // manager's meet under one name.
                var add = go.AddComponent<AddToViewManagerRuntime>();
                add.viewName = name;
                add.viewAnim = view;
            }

            return go;
        });
    }

    [Fact]
    public void A_view_is_loaded_once_by_its_lower_cased_name_and_found_again_in_any_case()
    {
        using var host = ViewHost.Boot();
        builds = 0;
        RegisterTemplate("shop popup");

        // Both spellings become "shop popup", the template's key. A single build shows that the
        // second call was answered from the registry.
        var first = ViewManager.GetView("Shop Popup");
        var second = ViewManager.GetView("SHOP POPUP");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, builds);
        Assert.True(ViewManager.IsHasViewInstance("shop POPUP"));
    }

    [Fact]
    public void A_name_with_no_resource_returns_nothing_and_registers_nothing()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();

        Assert.Null(ViewManager.GetView("Missing View"));
        Assert.Null(ViewManager.OpenView("Missing View"));

        Assert.True(log.Contains(LogType.Info, "Không thể load view từ resource: missing view"));
        Assert.True(log.Contains(LogType.Info, "Path: View/missing view"));
        Assert.False(ViewManager.IsHasViewInstance("missing view"));
    }

    [Fact]
    public void A_view_destroyed_by_a_scene_change_is_loaded_afresh()
    {
        using var host = ViewHost.Boot();
        RegisterTemplate("settings");
        var before = ViewManager.GetView("settings");
        // The scene change destroys the loaded view. The registry must stop counting it as an
        // instance, so the next GetView builds the template again and returns a different object.
        host.LoadOtherScene();
        host.Step();

        Assert.False(ViewManager.IsHasViewInstance("settings"));
        var after = ViewManager.GetView("settings");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(ViewManager.IsHasViewInstance("settings"));
    }

    [Fact]
    public void A_loaded_view_runs_its_own_first_action_before_its_first_frame()
    {
        using var host = ViewHost.Boot();
        RegisterTemplate("hud");
        var view = ViewManager.GetView("hud")!;
        Assert.Equal(ViewStatus.Null, view.GetViewStatus());
        host.Step();
        Assert.True(view.IsClosed);
    }

    [Fact]
    public void A_view_that_registers_itself_while_loading_is_kept_once()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        RegisterTemplate("rate", selfRegistering: true);

        var view = ViewManager.GetView("rate");

        Assert.NotNull(view);
        // A lookup in another case still gives the same view, so registering twice while loading
        // left one entry.
        Assert.Same(view, ViewManager.GetView("Rate"));
        Assert.True(log.Contains(LogType.Info, "Trên view vừa instant có AddToViewManagerRuntime"));
    }

    [Fact]
    public void Registering_a_live_name_twice_is_refused()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var first = ViewHost.InstantView("a");
        var second = ViewHost.InstantView("b");

        Assert.True(ViewManager.RegisterView("Popup", first));
        Assert.False(ViewManager.RegisterView("POPUP", second));
        Assert.True(log.Contains(LogType.Info, "View này đã tồn tại"));
        Assert.Same(first, ViewManager.GetView("popup"));

        // DestroyImmediate needs no frame to take effect, so the name is free at once and the
        // second view can take it.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.True(ViewManager.RegisterView("popup", second));
    }

    [Fact]
    public void Open_close_and_count_by_name()
    {
        using var host = ViewHost.Boot();
        var shop = ViewHost.FadeAndScaleView("shop");
        var hud = ViewHost.InstantView("hud");
        shop.CloseInstant();
        hud.CloseInstant();
        ViewManager.RegisterView("Shop", shop);
        ViewManager.RegisterView("Hud", hud);

        Assert.Same(shop, ViewManager.OpenView("SHOP"));
        Assert.True(shop.IsOpening);
        hud.OpenInstant();
        // A view counts as open from the moment it starts opening: shop is still Opening and hud
        // is Opened, which gives 2. Closing hud then leaves 1, with shop still on its way.
        Assert.Equal(2, ViewManager.CountViewOpen());
        Assert.Equal(1, ViewManager.CountViewOpen("HUD"));

        ViewManager.CloseView("hud");
        Assert.True(hud.IsClosed);
        Assert.Equal(1, ViewManager.CountViewOpen());
    }

    [Fact]
    public void Closing_an_unknown_name_logs_and_loads_nothing()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        builds = 0;
        // The template exists, so a load would succeed; zero builds shows that CloseView never
        // tries one.
        RegisterTemplate("never opened");

        ViewManager.CloseView("Never Opened");

        Assert.True(log.Contains(LogType.Info, "Không tìm thấy View: never opened"));
        Assert.Equal(0, builds);
    }

    [Fact]
    public void Preloading_puts_the_view_closed_without_events()
    {
        using var host = ViewHost.Boot();
        RegisterTemplate("lucky spin");
        ViewManager.PreLoadView("Lucky Spin");
        // No frame is stepped, so the closed status comes from the preload and not from the
        // template's first action.
        var view = ViewManager.GetView("lucky spin")!;
        Assert.True(view.IsClosed);
        Assert.False(view.gameObject.activeSelf);
    }

    [Fact]
    public void Only_the_last_request_to_open_after_a_scene_load_is_kept()
    {
        using var host = ViewHost.Boot();
        RegisterTemplate("first");
        RegisterTemplate("second");
        // Read only for its effect, so that the manager is already there when the scene changes.
        _ = ViewManager.Instance;

        ViewManager.OpenViewWhenSceneLoaded("first", 0f, true);
        // Replaces the request for "first", which had no delay and would have been loaded at once
        // had it been kept.
        ViewManager.OpenViewWhenSceneLoaded("second", 0.5f, true);
        host.LoadOtherScene();
        // The 0.5 s delay is 32 frames. After 30 the view is not even loaded; the 4 frames below
        // reach 34, and it is loaded and open.
        host.Step(ViewHost.HalfSecond - 2);
        Assert.False(ViewManager.IsHasViewInstance("second"));
        host.Step(4);

        Assert.False(ViewManager.IsHasViewInstance("first"));
        Assert.True(ViewManager.GetView("second")!.IsOpened);

        // The request was used up by the first scene load, so a second load destroys the view and
        // does not bring it back.
        host.LoadOtherScene();
        host.Step(2);
        Assert.False(ViewManager.IsHasViewInstance("second"));
    }

    [Fact]
    public void A_second_host_removes_itself()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var first = ViewManager.Instance;
        var second = new GameObject("Another View Manager").AddComponent<ViewManager>();
        host.Step();

        Assert.True(log.Contains(LogType.Info, "Chỉ có một View Manager được tồn tại ---> Xóa"));
        // The variable still holds a reference; the engine object converts to false once it is
        // destroyed.
        Assert.False(second);
        Assert.Same(first, ViewManager.Instance);
    }
}
