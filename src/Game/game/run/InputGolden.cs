/*
 * Each query first calls UpdateInputIfNot, which rebuilds the shared static state from Engine
 * input once per frame and returns at once on later calls in that frame. The refresh picks the
 * tracked finger, reads its position, derives the movement, and only then handles release and
 * hold. With no touches on the screen, the mouse supplies the state instead.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The single-finger touch and mouse state the whole game reads: this frame's press, hold and release
/// of one tracked finger (or the mouse), its position and its movement. Every query refreshes the
/// state first, at most once per frame, so every reader in a frame sees the same touch.
/// </summary>
public static class InputGolden
{
    static readonly Vector2 screenSizeReference = new(1080f, 1920f);
    /// <summary>
    /// Id of the finger being followed, or null; it is kept across frames so that other fingers
    /// cannot take over the position.
    /// </summary>
    static int? currentFingerDownId;
    /// <summary>
    /// Starts at -1, which matches no frame, so the first query refreshes.
    /// </summary>
    static int lastFrameUpdateInput = -1;
    static bool touchDown;
    static bool touchStay;
    static bool touchUp;
    static Vector2 prevTouchPosition;
    static Vector2 touchPosition;
    static Vector2 touchMoveDelta;
    /// <summary>
    /// Movement scaled to the 1080 by 1920 reference, so a swipe covering the same share of the
    /// screen reads alike at different resolutions.
    /// </summary>
    static Vector2 touchMoveDeltaRelative;

    public static bool IsTouchDown
    {
        get
        {
            UpdateInputIfNot();
            return touchDown;
        }
    }

    public static bool IsTouchStay
    {
        get
        {
            UpdateInputIfNot();
            return touchStay;
        }
    }

    public static bool IsTouchUp
    {
        get
        {
            UpdateInputIfNot();
            return touchUp;
        }
    }

    public static Vector2 GetTouchPosition()
    {
        UpdateInputIfNot();
        return touchPosition;
    }

    public static Vector2 GetTouchMoveDelta()
    {
        UpdateInputIfNot();
        return touchMoveDelta;
    }

    public static Vector2 GetTouchMoveDeltaRelative()
    {
        UpdateInputIfNot();
        return touchMoveDeltaRelative;
    }

    /// <summary>The current touch of that finger, or none.</summary>
    public static Touch? GetTouchByFingerId(int fingerId)
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId == fingerId)
                return touch;
        }

        return null;
    }

    /// <summary>Forgets the tracked finger and the last refresh, when a host ends.</summary>
    public static void ResetStatics()
    {
        currentFingerDownId = null;
        lastFrameUpdateInput = -1;
        touchDown = touchStay = touchUp = false;
        prevTouchPosition = touchPosition = touchMoveDelta = touchMoveDeltaRelative = Vector2.Zero;
    }

    static void UpdateInputIfNot()
    {
        if (lastFrameUpdateInput == Time.frameCount)
            return;
        // The order matters: the position needs the finger chosen by UpdateTouchDown, and
        // UpdateTouchUp clears that finger, so it must follow the position step for the release
        // frame to keep its last position. UpdateTouchStay comes last to see the cleared id.
        lastFrameUpdateInput = Time.frameCount;
        UpdateTouchDown();
        UpdateTouchPositionAndPrevTouchPosition();
        UpdateTouchMoveDeltaAndMoveDeltaRelative();
        UpdateTouchUp();
        UpdateTouchStay();
    }

    // A finger on the screen also counts as the primary button, as on a phone.
    static bool PrimaryDown => Input.GetMouseButtonDown(0) || AnyTouchIn(TouchPhase.Began);

    static bool PrimaryHeld => Input.GetMouseButton(0) || Input.touchCount > 0;

    static bool PrimaryUp => Input.GetMouseButtonUp(0);

    static void UpdateTouchDown()
    {
        touchDown = false;
        if (!PrimaryDown)
            return;
        if (Input.touchCount == 0)
        {
            touchDown = true;
            return;
        }

        // While the tracked finger is still on the screen, a second finger going down is not a new
        // press. An id whose touch has gone is dropped here; it can linger because UpdateTouchUp
        // leaves it alone when the touch count is zero.
        if (currentFingerDownId is { } tracked)
        {
            if (GetTouchByFingerId(tracked) != null)
                return;
            currentFingerDownId = null;
        }

        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase != TouchPhase.Began)
                continue;
            touchDown = true;
            currentFingerDownId = touch.fingerId;
            return;
        }
    }

    static void UpdateTouchPositionAndPrevTouchPosition()
    {
        if (Input.touchCount == 0)
        {
            var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Input.GetMouseButtonDown(0))
            {
                // Both positions start equal, so the press frame has no movement.
                prevTouchPosition = touchPosition = mouse;
                return;
            }

            if (Input.GetMouseButton(0))
            {
                prevTouchPosition = touchPosition;
                touchPosition = mouse;
                return;
            }
        }

        if (currentFingerDownId is { } id && GetTouchByFingerId(id) is { } touch)
        {
            // On its first frame a touch has no earlier position of its own; using its present one
            // avoids a jump from the last stored point.
            prevTouchPosition = touch.phase == TouchPhase.Began ? touch.position : touchPosition;
            touchPosition = touch.position;
            return;
        }

        // With nothing held, including the frame of a mouse release, position and movement are
        // both zero.
        prevTouchPosition = touchPosition = Vector2.Zero;
    }

    static void UpdateTouchMoveDeltaAndMoveDeltaRelative()
    {
        touchMoveDelta = touchPosition - prevTouchPosition;
        float w = Screen.width;
        float h = Screen.height;
        var ratio = screenSizeReference.X / screenSizeReference.Y;
        // Screens as tall as 9:16 or taller scale by width, wider ones by height; the 1 gives a
        // pixel of tolerance. At 720 by 1280, 1279 <= 1280 gives 1080 / 720 = 1.5, so 10 pixels
        // become 15. At 1920 by 1080 the scale is 1920 / 1080, about 1.78.
        var scale = (w / ratio) - 1f <= h ? screenSizeReference.X / w : screenSizeReference.Y / h;
        touchMoveDeltaRelative = touchMoveDelta * scale;
    }

    static void UpdateTouchUp()
    {
        touchUp = false;
        if (Input.touchCount == 0)
        {
            touchUp = PrimaryUp;
            return;
        }

        if (currentFingerDownId is not { } id)
            return;
        // A tracked finger missing from the touch list counts as released, just like one that
        // ended or was canceled.
        if (GetTouchByFingerId(id) is { } touch)
        {
            if (touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                return;
        }

        currentFingerDownId = null;
        touchUp = true;
    }

    static void UpdateTouchStay()
    {
        touchStay = false;
        if (!PrimaryHeld)
            return;
        // Among touches, only a tracked finger counts as a hold; this is also true on the press
        // frame.
        touchStay = Input.touchCount == 0 || currentFingerDownId != null;
    }

    static bool AnyTouchIn(TouchPhase phase)
    {
        for (var i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).phase == phase)
                return true;
        }

        return false;
    }
}
