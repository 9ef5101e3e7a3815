using System.Numerics;
using Engine;

namespace Game.Tests.Level;

/// <summary>Gives a test map's spline its points again when the map is cloned from its template, which drops them.</summary>
internal sealed class RoadPoints : Component
{
    public SplineComputer? spline;
    public Vector3[] points = [];

    protected override void Awake()
    {
        if (spline && spline!.pointCount == 0)
            spline.SetPoints(points, Vector3.UnitY);
    }
}
