using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; positions are pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);

/// <summary>
/// Mouse and touch state, refreshed once at the start of every frame. Screen positions are in
/// pixels with the origin at the bottom-left corner and y pointing up.
/// </summary>
public static class Input
{
    static InputState? S => EngineHost.Current?.Input;

    public static Vector3 mousePosition => S == null ? Vector3.Zero : new Vector3(S.MousePosition, 0f);

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public static float mouseScrollDelta => S?.Scroll ?? 0f;

    public static bool GetMouseButton(int button) => S != null && S.Held(button);

    public static bool GetMouseButtonDown(int button) => S != null && S.Pressed(button);

    public static bool GetMouseButtonUp(int button) => S != null && S.Released(button);

    public static int touchCount => S?.Touches.Count ?? 0;

    public static Touch GetTouch(int index) => S!.Touches[index];

    public static bool touchSupported => true;

    /// <summary>The characters typed this frame (empty when none).</summary>
    public static string inputString => S?.TypedText ?? string.Empty;

    public static bool GetKeyDown(KeyCode key) => S != null && S.KeysDown.Contains(key);

    public static bool GetKey(KeyCode key) => S != null && S.KeysHeld.Contains(key);
}

/// <summary>The few keys the desktop build reads (debug window, back button).</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    Backspace,
    F1,
    F2,
    F12,
    Tilde,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    A,
}

/// <summary>
/// The input of one world. Back ends (the window, or tests through <see cref="EngineHost"/>) queue
/// raw events; <see cref="BeginFrame"/> turns them into this frame's state.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[3];
    readonly bool[] pressed = new bool[3];
    readonly bool[] released = new bool[3];
    readonly bool[] queuedDown = new bool[3];
    readonly bool[] queuedUp = new bool[3];
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> fingers = new();
    readonly List<(int id, Vector2 pos, bool down)> queuedTouches = new();
    readonly HashSet<KeyCode> queuedKeys = new();
    readonly HashSet<int> endedFingers = new();
    readonly HashSet<int> beganFingers = new();
    readonly List<(int id, Vector2 pos, bool down)> laterTouches = new();
    readonly System.Text.StringBuilder queuedText = new();
    Vector2 queuedMouse;
    float queuedScroll;

    public Vector2 MousePosition { get; private set; }

    public float Scroll { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    internal string TypedText { get; private set; } = string.Empty;

    internal HashSet<KeyCode> KeysDown { get; } = new();

    internal HashSet<KeyCode> KeysHeld { get; } = new();

    internal bool Held(int b) => b is >= 0 and < 3 && held[b];

    internal bool Pressed(int b) => b is >= 0 and < 3 && pressed[b];

    internal bool Released(int b) => b is >= 0 and < 3 && released[b];

    /// <summary>Moves the mouse to a screen point (bottom-left origin).</summary>
    public void SetMousePosition(Vector2 position) => queuedMouse = position;

    public void PressMouse(int button = 0) => queuedDown[button] = true;

    public void ReleaseMouse(int button = 0) => queuedUp[button] = true;

    public void AddScroll(float amount) => queuedScroll += amount;

    /// <summary>Puts a finger down, moves it, or (with <paramref name="down"/> false) lifts it, as of the next frame.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down = true) => queuedTouches.Add((fingerId, position, down));

    public void PressKey(KeyCode key) => queuedKeys.Add(key);

    /// <summary>Types characters, as of the next frame.</summary>
    public void TypeText(string text) => queuedText.Append(text);

    /// <summary>Turns the queued events into this frame's state.</summary>
    internal void BeginFrame()
    {
        MousePosition = queuedMouse;
        Scroll = queuedScroll;
        queuedScroll = 0f;
        // One transition per button per frame, so a click queued within one frame reads as a press
        // this frame and a release the next.
        for (var b = 0; b < 3; b++)
        {
            pressed[b] = false;
            released[b] = false;
            if (queuedDown[b] && !held[b])
            {
                pressed[b] = held[b] = true;
                queuedDown[b] = false;
            }
            else if (queuedUp[b] && held[b])
            {
                released[b] = true;
                held[b] = false;
                queuedUp[b] = false;
            }
            else
            {
                queuedDown[b] &= !held[b];
                queuedUp[b] &= held[b];
            }
        }

        TypedText = queuedText.Length == 0 ? string.Empty : queuedText.ToString();
        queuedText.Clear();
        KeysDown.Clear();
        foreach (var k in queuedKeys)
            KeysDown.Add(k);
        queuedKeys.Clear();

        // Fingers lifted last frame are gone now.
        foreach (var id in endedFingers)
            fingers.Remove(id);
        endedFingers.Clear();
        beganFingers.Clear();
        touches.Clear();
        foreach (var (id, pos, down) in queuedTouches)
        {
            var known = fingers.TryGetValue(id, out var last);
            if (!down && beganFingers.Contains(id))
            {
                // A finger that touched and lifted within one frame reads as a touch this frame and a lift
                // the next, so the tap is not lost.
                laterTouches.Add((id, pos, down));
            }
            else if (down)
            {
                var phase = !known ? TouchPhase.Began : pos == last ? TouchPhase.Stationary : TouchPhase.Moved;
                if (!known)
                    beganFingers.Add(id);
                touches.RemoveAll(t => t.fingerId == id);
                touches.Add(new Touch(id, phase, pos, known ? pos - last : Vector2.Zero));
                fingers[id] = pos;
            }
            else if (known)
            {
                touches.RemoveAll(t => t.fingerId == id);
                touches.Add(new Touch(id, TouchPhase.Ended, pos, pos - last));
                endedFingers.Add(id);
            }
        }

        queuedTouches.Clear();
        queuedTouches.AddRange(laterTouches);
        laterTouches.Clear();

        // Fingers still down but not mentioned this frame are stationary.
        foreach (var (id, pos) in fingers)
        {
            if (!endedFingers.Contains(id) && !ContainsFinger(id))
                touches.Add(new Touch(id, TouchPhase.Stationary, pos, Vector2.Zero));
        }
    }

    bool ContainsFinger(int id)
    {
        foreach (var t in touches)
        {
            if (t.fingerId == id)
                return true;
        }

        return false;
    }

    internal void SetHeldKeys(IEnumerable<KeyCode> keys)
    {
        KeysHeld.Clear();
        foreach (var k in keys)
            KeysHeld.Add(k);
    }
}
