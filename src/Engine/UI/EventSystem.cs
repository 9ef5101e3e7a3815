using System.Numerics;

namespace Engine;

/// <summary>One element under a screen point, as hit tests report it.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Canvas canvas, int sortingLayer, int sortingOrder, int depth);

/// <summary>
/// The UI service of a host: keeps the canvases, lays them out to the screen every frame, answers hit
/// tests (every raycast target under a point, top-most first), turns the mouse and touches into presses,
/// clicks, drags, wheel scrolls and typing, and draws the canvases over the 3-D scene in the window.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    const float DragThreshold = 12f;

    readonly List<Canvas> canvases = new();
    readonly List<ScrollRect> scrollRects = new();
    readonly UIFrame frame = new();
    readonly List<RaycastResult> pressHits = new();
    UIRenderer? renderer;
    int registrations;
    Selectable? pressed;
    ScrollRect? dragScroll;
    bool dragging;
    bool pointerHeld;
    Vector2 downPosition;
    Vector2 lastPosition;

    /// <summary>The running host's UI service (made on first use), or null without a host.</summary>
    public static EventSystem? current => EngineHost.Current?.GetSystem<EventSystem>();

    /// <summary>Runs before the other services, so a click is handled in the frame of its touch.</summary>
    public override int Order => -100;

    /// <summary>The input field typing goes into, if any.</summary>
    public InputField? focused { get; private set; }

    /// <summary>The object of the focused control.</summary>
    public GameObject? currentSelectedGameObject => focused != null && focused ? focused.gameObject : null;

    internal static EventSystem Require() => EngineHost.Require().GetSystem<EventSystem>();

    /// <summary>Every raycast target under <paramref name="screenPoint"/> (pixels, bottom-left origin), top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        frame.Build(canvases, Screen.width, Screen.height);
        frame.HitTest(screenPoint, results, int.MaxValue);
    }

    /// <summary>The top-most raycast target under the point, or null.</summary>
    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        pressHits.Clear();
        frame.Build(canvases, Screen.width, Screen.height);
        frame.HitTest(screenPoint, pressHits, 1);
        return pressHits.Count > 0 ? pressHits[0] : null;
    }

    /// <summary>True when the mouse or the first touch is over a raycast target.</summary>
    public bool IsPointerOverGameObject() => Raycast(PointerPosition()) != null;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.RegistrationIndex = registrations++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(ScrollRect scroll)
    {
        if (!scrollRects.Contains(scroll))
            scrollRects.Add(scroll);
    }

    internal void Unregister(ScrollRect scroll) => scrollRects.Remove(scroll);

    internal void Focus(InputField? field)
    {
        if (focused == field)
            return;
        var previous = focused;
        focused = field;
        if (previous != null && previous)
            previous.SetFocused(false);
        field?.SetFocused(true);
    }

    public override void Update()
    {
        HandlePointer();
        HandleWheel();
        HandleTyping();
        for (var i = scrollRects.Count - 1; i >= 0; i--)
        {
            if (scrollRects[i] && scrollRects[i].isActiveAndEnabled)
                scrollRects[i].Tick();
        }
    }

    /// <summary>Lays the canvases out after the game's LateUpdate, so positions read in rendering are current.</summary>
    public override void LateUpdate() => frame.Build(canvases, Screen.width, Screen.height);

    public override void RenderOverlay(RenderContext context)
    {
        renderer ??= new UIRenderer();
        renderer.Draw(frame);
    }

    public override void Dispose()
    {
        renderer?.Dispose();
        renderer = null;
        canvases.Clear();
        scrollRects.Clear();
    }

    /// <summary>The layout as of the last build (tests and the benchmark read it).</summary>
    internal UIFrame Frame => frame;

    static Vector2 PointerPosition()
    {
        if (Input.touchCount > 0)
            return Input.GetTouch(0).position;
        var m = Input.mousePosition;
        return new Vector2(m.X, m.Y);
    }

    void HandlePointer()
    {
        bool down, up, held;
        Vector2 position;
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            position = touch.position;
            down = touch.phase == TouchPhase.Began;
            up = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            var m = Input.mousePosition;
            position = new Vector2(m.X, m.Y);
            down = Input.GetMouseButtonDown(0);
            up = Input.GetMouseButtonUp(0) || (pointerHeld && !Input.GetMouseButton(0) && !down);
            held = Input.GetMouseButton(0);
        }

        if (down)
            PointerDown(position);
        else if (held && pointerHeld)
            PointerMove(position);
        if (up && pointerHeld)
            PointerUp(position);
        lastPosition = position;
    }

    void PointerDown(Vector2 position)
    {
        pointerHeld = true;
        downPosition = lastPosition = position;
        dragging = false;
        pressed = null;
        dragScroll = null;
        var hit = Raycast(position);
        var target = hit?.gameObject.transform;
        pressed = FindUp<Selectable>(target);
        dragScroll = FindUp<ScrollRect>(target);
        if (focused != null && focused != pressed)
            Focus(null);
        if (pressed != null && !pressed.IsInteractable())
            pressed = null;
        if (pressed == null)
            return;
        pressed.isPressed = true;
        pressed.PointerDown(position);
    }

    void PointerMove(Vector2 position)
    {
        if (pressed is Slider slider && slider)
        {
            slider.PointerDrag(position);
            return;
        }

        if (dragScroll != null && dragScroll && !dragging && Vector2.Distance(position, downPosition) > DragThreshold)
        {
            // A drag that starts on a button in a list scrolls the list instead of clicking.
            dragging = true;
            ReleasePress();
            dragScroll.BeginDrag();
        }

        if (dragging && dragScroll != null && dragScroll)
            dragScroll.Drag(position - lastPosition);
    }

    void PointerUp(Vector2 position)
    {
        pointerHeld = false;
        if (dragging && dragScroll != null && dragScroll)
            dragScroll.EndDrag();
        dragging = false;
        dragScroll = null;
        var target = pressed;
        ReleasePress();
        if (target == null || !target)
            return;
        var hit = Raycast(position);
        if (FindUp<Selectable>(hit?.gameObject.transform) == target)
            target.PointerClick();
    }

    void ReleasePress()
    {
        if (pressed != null && pressed)
            pressed.isPressed = false;
        pressed = null;
    }

    void HandleWheel()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == 0f)
            return;
        var m = Input.mousePosition;
        var hit = Raycast(new Vector2(m.X, m.Y));
        FindUp<ScrollRect>(hit?.gameObject.transform)?.Wheel(wheel);
    }

    void HandleTyping()
    {
        if (focused == null)
            return;
        if (!focused || !focused.IsInteractable())
        {
            Focus(null);
            return;
        }

        var typed = Input.inputString;
        var backspace = Input.GetKeyDown(KeyCode.Backspace);
        if (typed.Length > 0 || backspace)
            focused.Type(typed, backspace);
        if (Input.GetKeyDown(KeyCode.Return))
            Focus(null);
        else
            focused.Tick();
    }

    static T? FindUp<T>(Transform? t)
        where T : Component
    {
        for (; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.enabled)
                return c;
        }

        return null;
    }
}
