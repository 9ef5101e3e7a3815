/*
 * Checks that a single GUICamera registers itself and that a canvas component picks it up,
 * whichever of the two is made first. Each test starts its own CanvasHost, makes its camera, where
 * it needs one, through UICamera, and moves time on with Step, because some results appear during
 * the component's creation and others a frame or more later.
 */
using Engine;
using Tavric.UI;

namespace Game.Tests.Views;

public class GUICameraTests
{
    [Fact]
    public void One_UI_camera_lives_a_second_removes_itself_and_destroying_the_first_clears_it()
    {
        using var ui = CanvasHost.Start();
        var first = UICamera("UI Camera");
        using var log = Debug.Capture();
        var second = UICamera("Another UI Camera");
        ui.Step();

        Assert.Same(first, GUICamera.Instance);
        Assert.Same(first.GetComponent<Camera>(), GUICamera.Instance!.Camera);
        // A destroyed engine object reads as false, so this holds once the second camera's object
        // is gone.
        Assert.False(second.gameObject);
        Assert.Equal(["Chỉ có một GUICamera được tồn tại ---> Xóa"], log.Messages(LogType.Info));

        EngineObject.Destroy(first.gameObject);
        ui.Step();
        Assert.Null(GUICamera.Instance);
    }

    /// <summary>
    /// With 0 the camera appears before any frame has run, with 1 between the first and second
    /// frames. One more Step must be enough in both cases.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_canvas_made_before_the_UI_camera_gets_it_by_the_end_of_the_second_frame(int framesBeforeCamera)
    {
        using var ui = CanvasHost.Start();
        using var log = Debug.Capture();
        var canvas = new GameObject("World Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<SetGUICameraForCanvas>();
        ui.Step(framesBeforeCamera);
        Assert.Null(canvas.worldCamera);

        var camera = UICamera("UI Camera").Camera;
        ui.Step();
        Assert.Same(camera, canvas.worldCamera);
        // The next test gets its error after the second frame, so these extra frames show that a
        // canvas already served does not log it.
        ui.Step(2);
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void With_no_UI_camera_one_error_line_follows_the_second_frame()
    {
        using var ui = CanvasHost.Start();
        using var log = Debug.Capture();
        var canvas = new GameObject("World Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<SetGUICameraForCanvas>();
        ui.Step();
        Assert.Equal(0, log.Count(LogType.Error));

        // Four more frames still give a list of one entry, so the error is not repeated each
        // frame.
        ui.Step(4);
        Assert.Equal(["Cannot set GUICamera for canvas because GUICamera not exist!"], log.Messages(LogType.Error));
        Assert.Null(canvas.worldCamera);
    }

    [Fact]
    public void A_canvas_made_after_the_UI_camera_gets_it_at_once()
    {
        using var ui = CanvasHost.Start();
        var camera = UICamera("UI Camera").Camera;
        var canvas = new GameObject("World Canvas").AddComponent<Canvas>();
        var setter = canvas.gameObject.AddComponent<SetGUICameraForCanvas>();

        // No frame has run since AddComponent, so the camera was assigned while the component was
        // being added.
        Assert.Same(camera, canvas.worldCamera);
        Assert.True(setter.CheckAndSet());
    }

    /// <summary>
    /// The Camera goes on first, so it is already on the object when GUICamera is added.
    /// </summary>
    static GUICamera UICamera(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        return go.AddComponent<GUICamera>();
    }
}
