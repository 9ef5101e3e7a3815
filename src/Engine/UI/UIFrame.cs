/*
 * Turns the active canvases into one flat list of drawable elements, back to front, which the
 * renderer reads forwards and HitTest reads backwards. Build empties the list, sorts the canvases
 * that sort on their own, fits those that cover the screen, then walks each one's transforms,
 * parent before children. What a parent passes down (fade, blocking, clip, press scale) travels in
 * a WalkState copied at each call, so siblings cannot affect each other. HitTest answers from
 * whatever the last Build left behind. UIGeometry works from a transform's world corners and
 * doesn't need a built frame.
 */
using System.Numerics;

namespace Engine;

/// <summary>One graphic as laid out this frame: its screen bounds and everything that decides how it draws and hits.</summary>
internal struct UIElement
{
    public Graphic graphic;
    /// <summary>
    /// The canvas whose walk added the element. Graphics under a nested canvas that doesn't
    /// override sorting carry the outer canvas here.
    /// </summary>
    public Canvas canvas;

    /// <summary>Bounds on the screen in pixels, bottom-left origin.</summary>
    public Rect screen;

    /// <summary>Pixels per UI unit.</summary>
    public float scale;

    /// <summary>The rectangle's size in UI units.</summary>
    public Vector2 size;

    /// <summary>Canvas-group alpha times the control tint's alpha.</summary>
    public Color tint;
    /// <summary>
    /// True only when the graphic is a raycast target and the canvas groups that apply to it let
    /// raycasts through.
    /// </summary>
    public bool raycastable;
    public bool clipped;
    /// <summary>
    /// Screen pixels, bottom-left origin; meaningful only while clipped is true.
    /// </summary>
    public Rect clip;
    /// <summary>
    /// Index in the whole frame's list, counted across canvases, so a higher value is drawn later
    /// and hit first.
    /// </summary>
    public int depth;
}

/// <summary>
/// Lays out every canvas for one frame, top down, into a flat list in drawing order: canvases by draw
/// group, sorting layer, sorting order and age; elements in hierarchy order within a canvas. Hit tests
/// walk the list backwards. Lists are reused, so a frame with nothing new allocates nothing.
/// </summary>
internal sealed class UIFrame
{
    readonly List<Canvas> sorted = new();
    readonly List<UIElement> elements = new();

    public IReadOnlyList<UIElement> Elements => elements;

    public void Build(List<Canvas> canvases, int width, int height)
    {
        elements.Clear();
        Sort(canvases);
        foreach (var canvas in sorted)
        {
            // Fitting is a pass of its own because a nested canvas may sort ahead of the canvas
            // above it, yet its walk reads that parent's size.
            if (canvas.CoversScreen)
                canvas.FitToScreen(width, height);
        }

        for (var i = 0; i < sorted.Count; i++)
            BuildCanvas(sorted[i]);
    }

    /// <summary>Appends the raycast targets under the point, top-most first, up to <paramref name="max"/>.</summary>
    public void HitTest(Vector2 point, List<RaycastResult> results, int max)
    {
        // The results list isn't cleared here, so entries already in it count towards max: with
        // two present and a max of 3, one more is added.
        for (var i = elements.Count - 1; i >= 0 && results.Count < max; i--)
        {
            var e = elements[i];
            // The test uses the screen-aligned bounds, so a rotated graphic is hit anywhere in its
            // enclosing box. Parts cut off by a mask cannot be hit.
            if (!e.raycastable || !e.screen.Contains(point) || (e.clipped && !e.clip.Contains(point)))
                continue;
            results.Add(new RaycastResult(e.graphic.gameObject, e.graphic, e.canvas, SortingLayer.GetLayerValueFromName(e.canvas.sortingLayerName), e.canvas.sortingOrder, e.depth));
        }
    }

    void Sort(List<Canvas> canvases)
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            // A canvas that doesn't sort on its own gets no entry, since its graphics are added by
            // the walk of the canvas above.
            if (c && c.isActiveAndEnabled && c.SortsOnItsOwn)
                sorted.Add(c);
        }

        // Insertion sort: stable, allocation-free, and the list is nearly sorted from frame to frame.
        for (var i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var j = i - 1;
            // The strict comparison keeps equal canvases in their incoming order. For orders 1, 3,
            // 2 the item 2 is held, 3 moves one place right, and 2 lands between them.
            while (j >= 0 && Compare(sorted[j], item) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = item;
        }
    }

    /// <summary>
    /// The first key that differs decides; the registration index only breaks a full tie. Negative
    /// means a is drawn first, so behind b.
    /// </summary>
    static int Compare(Canvas a, Canvas b)
    {
        var c = a.DrawGroup.CompareTo(b.DrawGroup);
        if (c != 0)
            return c;
        c = SortingLayer.GetLayerValueFromName(a.sortingLayerName).CompareTo(SortingLayer.GetLayerValueFromName(b.sortingLayerName));
        if (c != 0)
            return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }

    void BuildCanvas(Canvas canvas)
    {
        // These are the neutral values: full alpha, raycasts allowed, no clip, and a press scale
        // of 1, which also means no pressed control has been met.
        var state = new WalkState { canvas = canvas, alpha = 1f, blocks = true, pressScale = 1f };
        var root = canvas.rootCanvas;
        if (root.renderMode == RenderMode.WorldSpace)
        {
            // A world-space canvas needs a camera to reach the screen; without one it adds no
            // elements this frame. For other modes the camera stays null and Bounds takes world
            // units as pixels.
            state.camera = root.worldCamera ?? Camera.main;
            if (state.camera == null || !state.camera)
                return;
        }

        // Starts at the parent because Walk applies the canvas object's own group; starting at the
        // canvas would count it twice. Only alpha and blocking are inherited, so masks above don't
        // clip this canvas.
        InheritGroups(canvas.transform.parent, ref state);
        var parentRect = canvas.rectTransform.parentRect;
        var parentSize = parentRect == null ? Vector2.Zero : parentRect.ComputeSize(parentRect.ParentSize());
        var parentPivot = parentRect == null ? Vector2.Zero : parentRect.pivot;
        Walk(canvas.transform, parentSize, parentPivot, state, true);
    }

    /// <summary>A nested canvas sorted on its own still fades and gates with the groups above it.</summary>
    static void InheritGroups(Transform? t, ref WalkState state)
    {
        // Climbs from the nearest group outwards, multiplying alphas: 0.5 under 0.5 gives 0.25. A
        // group that ignores its parents still counts itself, then ends the climb.
        for (; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled)
                continue;
            state.alpha *= g.alpha;
            state.blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups)
                break;
        }
    }

    /// <summary>
    /// Adds this object's graphics before its children's, so children draw on top. The state is
    /// this call's own copy: changes made here reach the descendants but not the caller or
    /// siblings.
    /// </summary>
    void Walk(Transform t, Vector2 parentSize, Vector2 parentPivot, WalkState state, bool walkRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
            return;
        // This first pass settles groups and the control before any element is added, so a
        // CanvasGroup listed after a graphic still fades it.
        var components = go.components;
        RectTransform? rt = null;
        Selectable? selectable = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                // A nested canvas with its own sorting ends the walk here, since Sort lists it
                // separately and its graphics would otherwise be added twice. The walkRoot flag
                // exempts the canvas being built, which would otherwise stop at itself.
                case Canvas c when !walkRoot && c.enabled && c.overrideSorting:
                    return;
                case CanvasGroup g when g.enabled:
                    // A group that ignores its parents replaces the inherited values instead of
                    // combining with them: inherited 0.5 and own 0.8 give 0.8, not 0.4.
                    state.alpha = (g.ignoreParentGroups ? 1f : state.alpha) * g.alpha;
                    state.blocks = (g.ignoreParentGroups || state.blocks) && g.blocksRaycasts;
                    break;
                case Selectable s when s.enabled:
                    selectable = s;
                    break;
            }
        }

        var size = Vector2.Zero;
        var pivot = Vector2.Zero;
        // Graphics on an object without a RectTransform are not listed; its children are still
        // walked, with a parent size and pivot of zero.
        if (rt != null)
        {
            rt.SyncWith(parentSize, parentPivot);
            size = rt.ComputeSize(parentSize);
            pivot = rt.pivot;
            var bounds = Bounds(t, size, pivot, state, out var scale);
            if (selectable != null && selectable.isPressed && state.pressScale == 1f)
            {
                state.pressScale = selectable.pressedScale;
                state.pressCenter = bounds.center;
                bounds = Press(bounds, state);
            }

            var tint = selectable != null ? selectable.CurrentTint : Color.white;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.enabled)
                    continue;
                // The renderer reads the built mesh without rebuilding it, so it has to be brought
                // up to date here.
                if (g is MeshGraphic meshGraphic)
                    meshGraphic.RebuildIfDirty();
                // The control's tint colours just its target graphic; other graphics on the same
                // object stay white. The group alpha applies to them all.
                var ownTint = selectable != null && selectable.targetGraphic == g ? tint : Color.white;
                elements.Add(new UIElement
                {
                    graphic = g,
                    canvas = state.canvas,
                    screen = bounds,
                    scale = scale * state.pressScale,
                    size = size,
                    tint = ownTint with { a = ownTint.a * state.alpha },
                    raycastable = g.raycastTarget && state.blocks,
                    clipped = state.clipped,
                    clip = state.clip,
                    depth = elements.Count,
                });
            }

            // Applied after the object's own graphics were added, so a mask clips its descendants
            // but not itself. Nested masks narrow the clip to their overlap.
            if (go.GetComponent<RectMask2D>() is { enabled: true })
            {
                state.clip = state.clipped ? Intersect(state.clip, bounds) : bounds;
                state.clipped = true;
            }
        }

        for (var i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), size, pivot, state, false);
    }

    /// <summary>
    /// Places the four corners around the pivot, moves them to the screen and returns the box that
    /// encloses them. A size of 200 by 100 with a centred pivot runs from (-100, -50) to (100, 50)
    /// before the transform.
    /// </summary>
    static Rect Bounds(Transform t, Vector2 size, Vector2 pivot, in WalkState state, out float scale)
    {
        var m = t.localToWorldMatrix;
        var min = -pivot * size;
        var max = min + size;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        if (state.camera != null)
        {
            for (var i = 0; i < 4; i++)
            {
                var p = state.camera.WorldToScreenPoint(corners[i]);
                // One corner at or behind the camera plane drops the whole rectangle, as its
                // projection would be meaningless. The renderer skips elements of scale 0.
                if (p.Z <= 0f)
                {
                    scale = 0f;
                    return default;
                }

                corners[i] = p;
            }
        }

        float x0 = corners[0].X, x1 = x0, y0 = corners[0].Y, y1 = y0;
        for (var i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, corners[i].X);
            x1 = MathF.Max(x1, corners[i].X);
            y0 = MathF.Min(y0, corners[i].Y);
            y1 = MathF.Max(y1, corners[i].Y);
        }

        var height = Vector3.Distance(corners[0], corners[1]);
        // Measured along the left edge rather than the box, so turning the rectangle doesn't
        // change it: an edge of 150 for 100 units gives 1.5. A flat rectangle uses its bottom edge
        // instead, and an empty one gets 0.
        scale = size.Y > 1e-4f ? height / size.Y : (size.X > 1e-4f ? Vector3.Distance(corners[0], corners[3]) / size.X : 0f);
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Scales the edges about the press centre: 100 to 200 around 150 at 0.9 becomes 105 to 195.
    /// </summary>
    static Rect Press(Rect r, in WalkState state)
    {
        var c = state.pressCenter;
        var s = state.pressScale;
        return Rect.MinMax(c.X + (r.xMin - c.X) * s, c.Y + (r.yMin - c.Y) * s, c.X + (r.xMax - c.X) * s, c.Y + (r.yMax - c.Y) * s);
    }

    /// <summary>
    /// Rectangles that don't meet give zero size, never a negative one: 0 to 10 against 20 to 30
    /// yields 20 to 20.
    /// </summary>
    static Rect Intersect(Rect a, Rect b) => Rect.MinMax(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin),
        MathF.Max(MathF.Max(a.xMin, b.xMin), MathF.Min(a.xMax, b.xMax)), MathF.Max(MathF.Max(a.yMin, b.yMin), MathF.Min(a.yMax, b.yMax)));

    struct WalkState
    {
        public Canvas canvas;
        public Camera? camera;
        public float alpha;
        public bool blocks;
        public bool clipped;
        public Rect clip;
        public float pressScale;
        public Vector2 pressCenter;
    }
}

/// <summary>Screen rectangles of UI elements outside the frame's layout (slider drags).</summary>
internal static class UIGeometry
{
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas != null && canvas.renderMode == RenderMode.WorldSpace)
        {
            var camera = canvas.worldCamera ?? Camera.main;
            // With no camera to project through, the caller gets an empty rectangle.
            if (camera == null)
                return default;
            for (var i = 0; i < 4; i++)
                corners[i] = camera.WorldToScreenPoint(corners[i]);
        }

        return Rect.MinMax(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y),
            MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
    }
}
