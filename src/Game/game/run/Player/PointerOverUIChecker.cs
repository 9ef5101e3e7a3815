using System.Numerics;
using Engine;

namespace RunnerSystem;

/// <summary>Whether the pointer (the first touch, else the mouse) is over a UI element.</summary>
public static class PointerOverUIChecker
{
    static readonly List<RaycastResult> Hits = new();

    public static bool IsOverUI()
    {
        var events = EventSystem.current;
        if (events == null)
            return false;
        var point = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        events.RaycastAll(point, Hits);
        var hit = Hits.Count > 0;
        Hits.Clear();
        return hit;
    }
}
