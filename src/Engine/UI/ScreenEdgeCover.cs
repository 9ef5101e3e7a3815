namespace Engine;

/// <summary>
/// A UI rectangle docked at the bottom or top edge of the screen, such as an ad banner: while it is
/// active, <see cref="Screen.safeArea"/> leaves it out, so panels fitted to the safe area stay clear of it.
/// </summary>
public sealed class ScreenEdgeCover : Component
{
    protected override void OnEnable() => EngineHost.Require().GetSystem<ScreenEdgeCovers>().Add(this);

    protected override void OnDisable() => EngineHost.Current?.FindSystem<ScreenEdgeCovers>()?.Remove(this);
}

/// <summary>The host's active edge covers; trims the safe area by them.</summary>
internal sealed class ScreenEdgeCovers : EngineSystem
{
    readonly List<ScreenEdgeCover> covers = new();

    public void Add(ScreenEdgeCover cover)
    {
        if (!covers.Contains(cover))
            covers.Add(cover);
    }

    public void Remove(ScreenEdgeCover cover) => covers.Remove(cover);

    /// <summary>
    /// <paramref name="area"/> with its bottom raised above every cover in the lower half of the screen and
    /// its top lowered below every cover in the upper half.
    /// </summary>
    public Rect Trim(Rect area, float screenHeight)
    {
        var bottom = area.yMin;
        var top = area.yMax;
        for (var i = 0; i < covers.Count; i++)
        {
            var cover = covers[i];
            if (!cover || cover.GetComponent<RectTransform>() is not { } rect)
                continue;
            var screen = UIGeometry.ScreenRect(rect);
            if (screen.height <= 0f)
                continue;
            if (screen.center.Y < screenHeight / 2f)
                bottom = MathF.Max(bottom, screen.yMax);
            else
                top = MathF.Min(top, screen.yMin);
        }

        return Rect.MinMax(area.xMin, bottom, area.xMax, MathF.Max(bottom, top));
    }

    public override void Dispose() => covers.Clear();
}
