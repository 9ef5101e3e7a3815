/*
 * Covers the host's services around the frame loop: pause and quit notices, injected input, camera
 * projection, and the loading of templates and JSON assets. Input is queued on Host.Input and
 * becomes visible through the static Input class only after Host.Step, so those tests alternate
 * the two. The resource tests register builders under a path and count or inspect what
 * Resources.Load makes of them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class HostTests : HostTest
{
    [Fact]
    public void Closing_sends_pause_true_then_quit_once()
    {
        var notices = new List<string>();
        var listener = new GameObject("listener").AddComponent<PauseListener>();
        // The component and the quitting handler write to the same list, so their relative order
        // can be compared.
        listener.Notices = notices;
        Application.quitting += () => notices.Add("quitting");

        Host.SendPause(true);
        Host.SendPause(false);
        // Quitting sends its own pause first, which gives the third entry even though the game was
        // just resumed. The second call adds nothing.
        Host.SendQuit();
        Host.SendQuit();

        Assert.Equal(["pause True", "pause False", "pause True", "quit", "quitting"], notices);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 0 }, new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended })]
    [InlineData(new[] { 1, 2, 2, 0 }, new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended })]
    public void Injected_touches_report_their_phases_frame_by_frame(int[] script, TouchPhase[] expected)
    {
        // 0 lifts the finger; other values put it at x = value * 100.
        var seen = new List<TouchPhase>();
        foreach (var step in script)
        {
            Host.Input.SetTouch(3, new Vector2(step * 100, 50), down: step != 0);
            Host.Step();
            // A lifted finger is still counted in the frame that reports Ended, so the count is 1
            // for the 0 step too; it drops to 0 one frame later.
            Assert.Equal(1, Input.touchCount);
            Assert.Equal(3, Input.GetTouch(0).fingerId);
            // For 1, 2, 2, 0 the finger is at x = 100, 200, 200: the change gives Moved, the
            // repeat gives Stationary, and the lift gives Ended.
            seen.Add(Input.GetTouch(0).phase);
        }

        Assert.Equal(expected, seen);
        Host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_click_queued_in_one_frame_reads_as_down_then_up()
    {
        Host.Input.SetMousePosition(new Vector2(10, 20));
        Host.Input.PressMouse();
        Host.Input.ReleaseMouse();

        // Takes in the press only; the release is held for the next frame. If both were applied
        // together, code that polls once per frame could miss the click.
        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        Host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void A_touch_put_down_and_lifted_in_one_frame_reads_as_began_then_ended()
    {
        Host.Input.SetTouch(2, new Vector2(40, 60));
        Host.Input.SetTouch(2, new Vector2(42, 60), down: false);

        Host.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Host.Step();
        Assert.Equal(1, Input.touchCount);
        var lift = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Ended, lift.phase);
        // The lift was queued with a new position, and that position is reported with Ended, not
        // as a separate Moved frame.
        Assert.Equal(new Vector2(42, 60), lift.position);
        Host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 25f)]
    [InlineData(-4f, 5f, 7f)]
    public void A_world_point_projects_to_a_pixel_whose_ray_passes_through_it(float x, float y, float z)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 6, -8);
        cam.transform.rotation = Rotation.Euler(20, 10, 0);
        var point = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(screen);
        // Nearest point on the ray: the offset from the origin is projected on the direction. This
        // is right only if the direction has length 1.
        var closest = ray.origin + ray.direction * Vector3.Dot(point - ray.origin, ray.direction);

        // A positive Z means that the point lies in front of the camera.
        Assert.True(screen.Z > 0f);
        Assert.True(Vector3.Distance(point, closest) < 1e-3f);
    }

    [Fact]
    public void Resources_build_templates_once_and_read_json_assets()
    {
        var builds = 0;
        Resources.RegisterTemplate("Prefab/Test/Box", () =>
        {
            builds++;
            var go = new GameObject("Box");
            go.AddComponent<Empty>();
            return go;
        });
        var dir = Directory.CreateTempSubdirectory();
        // ContentRoot is static, so it is put back in the finally block; otherwise later tests
        // would look for files in a deleted folder.
        var old = Resources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Database"));
            File.WriteAllText(Path.Combine(dir.FullName, "Database", "Speeds.json"), """{ "name": "x", "values": [1, 2.5], "kind": "Fast" }""");
            Resources.ContentRoot = dir.FullName;

            var template = Resources.Load<GameObject>("Prefab/Test/Box")!;
            Assert.Same(template, Resources.Load<GameObject>("Prefab/Test/Box"));
            // Asking for a component type gives the component on the same template, so the builder
            // still runs only once.
            Assert.NotNull(Resources.Load<Empty>("Prefab/Test/Box"));
            Assert.Equal(1, builds);
            // A template belongs to no scene, which sets it apart from an object in play.
            Assert.Null(template.scene);

            var asset = Resources.Load<SpeedTable>("Database/Speeds")!;
            Assert.Equal([1f, 2.5f], asset.values);
            // The enum is read from its name in the JSON text, not from a number.
            Assert.Equal(SpeedKind.Fast, asset.kind);
            Assert.Single(Resources.LoadAll<SpeedTable>("Database"));
            Assert.Null(Resources.Load<SpeedTable>("Database/Missing"));
        }
        finally
        {
            Resources.ContentRoot = old;
            dir.Delete(true);
        }
    }

    [Fact]
    public void An_unloaded_template_is_destroyed_its_clones_live_on_and_the_next_load_builds_it_again()
    {
        var builds = 0;
        Resources.RegisterTemplate("Prefab/Test/Crate", () =>
        {
            builds++;
            return new GameObject("Crate");
        });
        var template = Resources.Load<GameObject>("Prefab/Test/Crate")!;
        var clone = EngineObject.Instantiate(template);

        Resources.UnloadAsset(template);
        // Unloading a template that is already gone must do no harm.
        Resources.UnloadAsset(template);

        // An engine object converts to false once destroyed, even though the variable still refers
        // to it.
        Assert.False(template);
        Assert.True(clone);
        var again = Resources.Load<GameObject>("Prefab/Test/Crate")!;
        Assert.NotSame(template, again);
        Assert.True(again);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_clone_made_inside_a_template_builder_stays_asleep_until_the_template_itself_is_cloned()
    {
        Resources.RegisterTemplate("Prefab/Test/Part", () => new GameObject("part").AddComponent<Probe>().gameObject);
        Resources.RegisterTemplate("Prefab/Test/Whole", () =>
        {
            var whole = new GameObject("whole");
            // Runs while the outer template is being built, so this clone becomes part of a
            // template and must not receive Awake.
            EngineObject.Instantiate(Resources.Load<GameObject>("Prefab/Test/Part")!, whole.transform);
            return whole;
        });

        var template = Resources.Load<GameObject>("Prefab/Test/Whole")!;
        var sleeping = template.GetComponentInChildren<Probe>()!;
        Host.Step();
        Assert.Empty(sleeping.Journal);

        var live = EngineObject.Instantiate(template).GetComponentInChildren<Probe>()!;
        Host.Step();
        // Only the root of a cloned tree gains a suffix: the part got its "(Clone)" inside the
        // builder and keeps that single one here.
        Assert.Equal(["part(Clone).Awake", "part(Clone).OnEnable", "part(Clone).Start", "part(Clone).Update@" + Time.frameCount], live.Journal);
        // Also shows that the live clone writes to a journal of its own and not to the template's.
        Assert.Empty(sleeping.Journal);
    }

    public enum SpeedKind
    {
        Slow,
        Fast,
    }

    public sealed class SpeedTable : ScriptableObject
    {
        public float[] values = [];
        public SpeedKind kind;
    }

    sealed class PauseListener : Component
    {
        public List<string> Notices = new();

        protected override void OnApplicationPause(bool paused) => Notices.Add("pause " + paused);

        protected override void OnApplicationQuit() => Notices.Add("quit");
    }
}
