using System.Numerics;
using Engine;

namespace RunnerSystem;

/// <summary>
/// The chase camera: follows the player along the road in each physics step with two-stage smoothing, rises
/// and falls with the crowd on height steps, and at the road's end glides to a fixed view of the board.
/// </summary>
public sealed class CameraFollow : Component
{
    const float SecondSmoothing = 3f;

    public Transform? player;

    /// <summary>Camera position relative to the player, in the player's rotation frame: high enough that the whole road's width shows round the crowd.</summary>
    public Vector3 offsetPlayer = new(0f, 12f, -10f);

    /// <summary>Degrees added to the player's Euler angles.</summary>
    public Vector3 angleOffsetPlayer = new(40f, 0f, 0f);
    public float followSpeed = 40f;

    /// <summary>Camera position relative to the board: far enough back that the board sits above the merge screen's buttons.</summary>
    public Vector3 offsetBattleBoard = new(0f, 17f, -17f);
    public Vector3 angleOffsetBattleBoard = new(50f, 0f, 0f);
    public float lookAtBoardDuration = 1f;
    public bool notMovingWithPlayer;
    public Vector2 originalOffset;
    public Vector3 cameraSmooth;

    Tween? heightTween;

    /// <summary>Following on, then one follow step.</summary>
    public void SetMoveWithPlayer()
    {
        notMovingWithPlayer = false;
        TracePlayerPosition();
    }

    /// <summary>Following off; glides to the board view.</summary>
    public void LookAtBattleBoard(Transform board)
    {
        notMovingWithPlayer = true;
        Tweens.Kill(transform);
        transform.DoMove(board.position + Vector3.Transform(offsetBattleBoard, board.rotation), lookAtBoardDuration);
        transform.DoRotate(board.eulerAngles + angleOffsetBattleBoard, lookAtBoardDuration);
    }

    /// <summary>Moves the camera's height by <paramref name="jumpHeight"/> over <paramref name="jumpDuration"/>; the power is the crowd's and does not move the camera.</summary>
    public void DoJump(float jumpHeight, float jumpPower, float jumpDuration)
    {
        heightTween?.Kill();
        var h0 = offsetPlayer.Y;
        heightTween = Tweens.Float(0f, jumpHeight, jumpDuration, v => offsetPlayer.Y = h0 + v)
            .SetEase(jumpHeight > 0f ? Ease.Flash : Ease.InBack)
            .SetUpdate(UpdateType.Fixed)
            .SetTarget(this);
    }

    /// <summary>Back behind the player at the original height, following.</summary>
    public void ResetPosition()
    {
        heightTween?.Kill();
        Tweens.Kill(transform);
        offsetPlayer.Y = originalOffset.Y;
        if (player)
        {
            transform.position = Target();
            cameraSmooth = transform.position;
        }

        TracePlayerPosition();
        notMovingWithPlayer = false;
    }

    /// <summary>The road point at the player's current percent.</summary>
    public Vector3 GetPlayerPosition()
    {
        if (player && (follower == null || follower.transform != player))
            follower = player!.GetComponent<SplineFollower>();
        if (follower == null || !follower.spline)
            return player ? player!.position : Vector3.Zero;
        return follower.spline!.EvaluatePosition(follower.percent);
    }

    SplineFollower? follower;

    protected override void Start()
    {
        originalOffset = new Vector2(offsetPlayer.X, offsetPlayer.Y);
        if (!player)
            return;
        transform.position = Target();
        cameraSmooth = transform.position;
    }

    protected override void FixedUpdate() => TracePlayerPosition();

    void TracePlayerPosition()
    {
        if (notMovingWithPlayer || !player)
            return;
        var step = Time.fixedDeltaTime;
        var position = transform.position;
        var mid = position + (Target() - position) * Mathf.Clamp01(followSpeed * step);
        cameraSmooth += (mid - cameraSmooth) * Mathf.Clamp01(step * SecondSmoothing);
        transform.position = cameraSmooth;
        transform.rotation = Rotation.Euler(player!.eulerAngles + angleOffsetPlayer);
    }

    // Behind the road's centre rather than the player itself: steering moves the crowd across a steady view of the whole road.
    Vector3 Target() => GetPlayerPosition() + Vector3.Transform(offsetPlayer, player!.rotation);
}
