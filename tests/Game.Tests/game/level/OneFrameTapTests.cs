using System.Numerics;
using Raylib_cs;
using TestSupport;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

/// <summary>A press and a release that fall inside one frame are a whole tap: on the level screen and on its buttons.</summary>
public sealed class OneFrameTapTests
{
    // The middle of the screen is empty on the wait layout; the spin button stands at the left, a third down.
    static readonly Vector2 EmptySpot = new(0.5f, 0.5f);
    static readonly Vector2 SpinButton = new(62f / 540f, 360f / 960f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_and_release_queued_in_one_step_click_a_button_and_start_the_level(bool finger)
    {
        using var level = LevelHost.Start();
        var hub = WaitForTapLayout(level);

        Click(level, SpinButton, finger);
        Assert.True(hub.spinUI!.IsOpening || hub.spinUI.IsOpened, "the spin button missed the click");
        hub.spinUI.CloseInstant();
        level.Host.Step(2);

        Click(level, EmptySpot, finger);
        Assert.Equal(Phase.Run, level.Phase);
    }

    /// <summary>
    /// A real click down and up between two frames of the window counts; so does a click put through the
    /// host's input afterwards (as the scripted hands click), where it was put: the window follows the real
    /// pointer only when it moves, so the pointer resting on the spin button does not pull the click there.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_that_goes_down_and_up_between_two_frames_of_the_window_counts(bool thenThroughTheHost)
    {
        VirtualDisplay.Ensure();
        using var level = LevelHost.Start(window: true);
        var hub = WaitForTapLayout(level);

        ClickOnScreen(level, SpinButton);
        Assert.True(hub.spinUI!.IsOpening || hub.spinUI.IsOpened, "the spin button missed the click");
        hub.spinUI.CloseInstant();
        level.Host.Step(2);

        if (thenThroughTheHost)
            Click(level, EmptySpot, finger: false);
        else
            ClickOnScreen(level, EmptySpot);
        Assert.False(hub.spinUI.IsOpening || hub.spinUI.IsOpened, "the second click landed on the spin button");
        Assert.Equal(Phase.Run, level.Phase);
    }

    static UIController WaitForTapLayout(LevelHost level)
    {
        var hub = UIController.Instance!;
        var screen = hub.LevelUI!.GetComponent<LevelUI>()!;
        Assert.True(level.Host.RunUntil(() => screen.isWaitingPlay, 200), "the level screen never waited for the tap");
        level.Host.Step(2);
        return hub;
    }

    static void Click(LevelHost level, Vector2 share, bool finger)
    {
        var at = new Vector2(share.X * Engine.Screen.width, (1f - share.Y) * Engine.Screen.height);
        var input = level.Host.Input;
        if (finger)
        {
            input.SetTouch(0, at);
            input.SetTouch(0, at, down: false);
        }
        else
        {
            input.SetMousePosition(at);
            input.PressMouse();
            input.ReleaseMouse();
        }

        level.Host.Step(3);
    }

    /// <summary>Moves the display's pointer over the point, lets the window see it there, then clicks between two frames.</summary>
    static void ClickOnScreen(LevelHost level, Vector2 share)
    {
        var window = Raylib.GetWindowPosition();
        XPointer.MoveTo((int)(window.X + (share.X * Engine.Screen.width)), (int)(window.Y + (share.Y * Engine.Screen.height)));
        level.Host.Step(3);
        XPointer.Click();
        level.Host.Step(3);
    }
}
