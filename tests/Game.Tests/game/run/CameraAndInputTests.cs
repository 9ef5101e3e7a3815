/*
 * Checks how the run camera follows the player and the board, and how finger touches become
 * presses and movement. The camera tests play a RunHost forward in time and compare the camera's
 * position or its offsetPlayer height with the expected one. The touch tests need no road: they
 * boot a headless EngineHost on an empty scene, queue touches on the host's input and step a frame
 * after each, because InputGolden reports a press, a hold or a release frame by frame.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Run;

public sealed class CameraAndInputTests
{
    [Fact]
    public void The_camera_chases_the_running_player_from_behind_and_above()
    {
        using var run = RunHost.Start(1, 8f);
        run.Go();
        run.Host.AdvanceSeconds(3f);
        var cam = run.S.Camera;
        var player = run.S.Player.transform;
        // The offset is in the player's own space, so it is turned by the player's rotation before
        // it is added. The 4 units of tolerance leave room for a camera that trails a moving
        // target.
        var target = player.position + Vector3.Transform(cam.offsetPlayer, player.rotation);
        Assert.True(Vector3.Distance(target, cam.transform.position) < 4f, $"{cam.transform.position} vs {target}");
        // The player runs toward +Z, so a smaller Z means behind.
        Assert.True(cam.transform.position.Z < player.position.Z && cam.transform.position.Y > player.position.Y + 4f, $"{cam.transform.position} {player.position}");
    }

    [Fact]
    public void A_camera_height_change_stays_until_the_camera_is_reset()
    {
        using var run = RunHost.Start(1);
        var cam = run.S.Camera;
        var h0 = cam.offsetPlayer.Y;
        cam.DoJump(2f, 5f, 1f);
        run.Host.AdvanceSeconds(1.2f);
        Assert.Equal(h0 + 2f, cam.offsetPlayer.Y, 3);
        // A second wait shows that the new height is kept: despite its name, DoJump does not come
        // back down by itself.
        run.Host.AdvanceSeconds(1f);
        Assert.Equal(h0 + 2f, cam.offsetPlayer.Y, 3);
        cam.ResetPosition();
        // No frame is stepped after the reset and the comparison is exact, so ResetPosition has to
        // restore the height at once rather than ease back to it.
        Assert.Equal(h0, cam.offsetPlayer.Y);
    }

    [Fact]
    public void A_camera_drop_eases_in_back_first_rising_a_little_before_falling()
    {
        using var run = RunHost.Start(1);
        var cam = run.S.Camera;
        var h0 = cam.offsetPlayer.Y;
        cam.DoJump(-2f, 5f, 1f);
        var highest = h0;
        // The rise is over before the drop ends, so the height is sampled after every frame; a
        // look at the end alone would miss it.
        for (var i = 0; i < 80; i++)
        {
            run.Host.Step();
            highest = MathF.Max(highest, cam.offsetPlayer.Y);
        }

        Assert.True(highest > h0 + 0.05f);
        Assert.Equal(h0 - 2f, cam.offsetPlayer.Y, 3);
    }

    [Fact]
    public void The_board_view_stops_following_until_the_camera_follows_again()
    {
        using var run = RunHost.Start(1, 8f);
        var cam = run.S.Camera;
        var board = new GameObject("Board").transform;
        board.position = new Vector3(0f, 0f, 60f);
        run.Go();
        // The duration is set before LookAtBattleBoard starts the move. At half a second, the move
        // is over well within the one second waited below.
        cam.lookAtBoardDuration = 0.5f;
        cam.LookAtBattleBoard(board);
        run.Host.AdvanceSeconds(1f);
        var view = board.position + cam.offsetBattleBoard;
        Assert.True(Vector3.Distance(view, cam.transform.position) < 1e-3f);
        // The player was set running by Go, so a camera that took up the chase again would leave
        // the board view during this wait.
        run.Host.AdvanceSeconds(0.5f);
        Assert.True(Vector3.Distance(view, cam.transform.position) < 1e-3f);
        cam.ResetPosition();
        Assert.False(cam.notMovingWithPlayer);
        run.Host.Step(2);
        Assert.True(cam.transform.position.Z < run.S.Player.transform.position.Z);
    }

    /// <summary>
    /// The scale is 1920 divided by the screen's height, whatever the width. A move of 60 pixels
    /// therefore counts as 60 on a height of 1920, 30 on 3840 and about 106.7 on 1080.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 3840, 0.5f)]
    [InlineData(1920, 1080, 1920f / 1080f)]
    public void Finger_movement_is_scaled_to_the_reference_screen(int width, int height, float scale)
    {
        SceneManager.RegisterScene("Input Test Scene", () => { });
        using var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = _ => false, Width = width, Height = height });
        host.Boot("Input Test Scene");
        host.Input.SetTouch(3, new Vector2(100f, 100f));
        host.Step();
        Assert.True(InputGolden.IsTouchDown);
        // The same finger id moves after a frame in which it was already down, so there is an
        // earlier position to measure from: 160 - 100 = 60.
        host.Input.SetTouch(3, new Vector2(160f, 100f));
        host.Step();
        Assert.Equal(new Vector2(60f, 0f), InputGolden.GetTouchMoveDelta());
        Assert.Equal(60f * scale, InputGolden.GetTouchMoveDeltaRelative().X, 3);
    }

    [Fact]
    public void A_second_finger_sets_no_new_press_and_lifting_the_first_releases()
    {
        SceneManager.RegisterScene("Input Test Scene", () => { });
        using var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = _ => false });
        host.Boot("Input Test Scene");
        host.Input.SetTouch(1, new Vector2(10f, 10f));
        host.Step();
        Assert.True(InputGolden.IsTouchDown);
        host.Input.SetTouch(2, new Vector2(50f, 50f));
        host.Step();
        // Finger 1 is still held, so the frame counts as a hold although finger 2 has just landed.
        Assert.False(InputGolden.IsTouchDown);
        Assert.True(InputGolden.IsTouchStay);
        host.Input.SetTouch(1, new Vector2(10f, 10f), down: false);
        host.Step();
        // Finger 2 is still down here. The release follows the first finger and does not wait for
        // the screen to be empty.
        Assert.True(InputGolden.IsTouchUp);
    }
}
