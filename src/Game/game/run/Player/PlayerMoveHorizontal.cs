using System.Numerics;
using CharacterSystem;
using Engine;
using LevelSystem;

namespace RunnerSystem;

/// <summary>
/// Swipe steering: the finger's sideways movement shifts the follower's lateral offset, kept so that
/// the crowd's outermost members stay on the road, and turns the crowd a little towards the motion.
/// </summary>
public sealed class PlayerMoveHorizontal : Component
{
    const float SwipeSmoothing = 15f;
    const float TurnSmoothing = 7f;
    const float TurnDegreesPerUnit = 80f;

    public SplineFollower? splineFollower;
    public PathFollower? pathFollower;
    public CharacterManager? characterManager;

    /// <summary>How far the crowd's outermost member may go left and right of the road's centre.</summary>
    public float maxXOffsetLeft = 3f;
    public float maxXOffsetRight = 3f;

    /// <summary>Steering gain.</summary>
    public float swipeSensitive = 5f;

    public Vector3 swipeDelta;
    public Vector3 swipeDeltaSmooth;
    public float lastOffsetX;
    public float xOffsetDeltaSmooth;

    public bool enableSwipeMove { get; set; }

    public void InitMove()
    {
        lastOffsetX = 0f;
        enableSwipeMove = true;
    }

    protected override void Start()
    {
        splineFollower ??= GetComponent<SplineFollower>();
        pathFollower ??= GetComponent<PathFollower>();
        characterManager ??= GetComponentInChildren<CharacterManager>();
        enableSwipeMove = true;
    }

    protected override void Update() => GetSwipeInfo();

    protected override void FixedUpdate() => MovePlayer();

    void GetSwipeInfo()
    {
        var relative = InputGolden.GetTouchMoveDeltaRelative();
        swipeDelta = new Vector3(relative.X, relative.Y, 0f);
        swipeDeltaSmooth = Vector3.Lerp(swipeDeltaSmooth, swipeDelta, Mathf.Clamp01(Time.deltaTime * SwipeSmoothing));
    }

    void MovePlayer()
    {
        if (!enableSwipeMove || GameLinks.Phase != GameState.Run || !splineFollower)
            return;
        var offset = splineFollower!.offset;
        var x = offset.X + swipeDeltaSmooth.X / 100f * swipeSensitive;
        x = ClampToRoad(x);
        splineFollower.offset = new Vector2(x, offset.Y);
        xOffsetDeltaSmooth = Mathf.Lerp(xOffsetDeltaSmooth, x - lastOffsetX, Mathf.Clamp01(Time.fixedDeltaTime * TurnSmoothing));
        lastOffsetX = x;
        if (characterManager)
            characterManager!.TurnCharacter(xOffsetDeltaSmooth * TurnDegreesPerUnit);
    }

    /// <summary>Keeps the crowd's outermost free members within the road's limits.</summary>
    float ClampToRoad(float x)
    {
        var left = characterManager ? characterManager!.GetFurthestCharacterOffsetXLeft() : 0f;
        var right = characterManager ? characterManager!.GetFurthestCharacterOffsetXRight() : 0f;
        var min = -maxXOffsetLeft - left;
        var max = maxXOffsetRight - right;

        // A crowd wider than the road cannot fit either way: it is held at the middle of the two limits.
        return min > max ? (min + max) / 2f : Math.Clamp(x, min, max);
    }
}
