using System.Numerics;
using Engine;
using Game.Visuals;
using LevelSystem;

namespace RunnerSystem;

/// <summary>
/// The map's root: joins its road modules end to start into one road of spline segments linked by
/// junction nodes, sets the merge board at the road's far end and plants the scenery beside the road.
/// </summary>
public sealed class ModuleConnector : Component
{
    public ModuleManager[] listModule = [];
    public GameObject? battleBoardPrefab;
    public GameObject? battleBoard;

    /// <summary>True when the map has road modules to run along.</summary>
    public bool HasRoad => listModule.Length > 0;

    public SplineComputer? GetStartSpline() => listModule.Length > 0 ? listModule[0].spline : null;

    public SplineComputer? GetEndSpline() => listModule.Length > 0 ? listModule[^1].spline : null;

    /// <summary>Joins the modules in order, rebuilding every spline once so the run needs no rebuild.</summary>
    public void ConnectAllModules()
    {
        if (listModule.Length == 0)
        {
            Debug.LogError("A map without road modules has no road", this);
            return;
        }

        for (var i = 0; i + 1 < listModule.Length; i++)
        {
            var first = listModule[i];
            var second = listModule[i + 1];
            if (!ModuleMergeCondition.CheckMergeCondition(first, second))
                continue;
            SnapPosition(first, second);
            MergeModule(first, second);
            first.spline?.Rebuild();
            if (i == 0)
                RebuildOtherSplines(first);
            second.spline?.Rebuild();
        }

        listModule[^1].spline?.Rebuild();
        AddBattleBoard();
        RoadScenery.Plant(this);
    }

    /// <summary>The turn that brings the second module's start node in line with the first's end node.</summary>
    public static Quaternion CalculateRotationOffset(Quaternion secondStart, Quaternion firstEnd) =>
        Quaternion.Normalize(firstEnd * Quaternion.Inverse(secondStart));

    static void SnapPosition(ModuleManager first, ModuleManager second)
    {
        var t = second.transform;
        t.rotation = Quaternion.Normalize(CalculateRotationOffset(second.StartNodeRotation, first.EndNodeRotation) * t.rotation);
        t.position += first.EndNodePosition - second.StartNodePosition;
    }

    // The first module's end node becomes the junction of the two segments; both keep their shape.
    static void MergeModule(ModuleManager first, ModuleManager second)
    {
        var firstSpline = first.spline;
        var secondSpline = second.spline;
        if (!firstSpline || !secondSpline || !first.endNode || !second.startNode)
        {
            Debug.LogError("A road module lacks its spline or an end node; it is left unjoined", second);
            return;
        }

        var firstEnd = first.GetNodeLocalData(first.EndNodePointIndex, first.EndNodeLocalPosition);
        var secondStart = second.GetNodeLocalData(second.StartNodePointIndex, second.StartNodeLocalPosition);
        second.startNode!.RemoveConnection(secondSpline!, second.StartNodePointIndex);
        second.startNode.gameObject.SetActive(false);
        first.endNode!.AddConnection(secondSpline!, second.StartNodePointIndex);
        first.SetNodeLocalData(first.EndNodePointIndex, firstEnd);
        second.SetNodeLocalData(second.StartNodePointIndex, secondStart);
    }

    static void RebuildOtherSplines(ModuleManager module)
    {
        foreach (var s in module.GetComponentsInChildren<SplineComputer>())
        {
            if (s != module.spline)
                s.Rebuild();
        }
    }

    void AddBattleBoard()
    {
        var end = listModule[^1].endNode;
        if (!battleBoardPrefab || !end)
            return;
        var builder = GameLinks.BoardBuilder.Target;
        if (builder == null)
        {
            Debug.LogError("No board builder is registered; the road ends without a board", this);
            return;
        }

        battleBoard = builder.AddBattleBoard(battleBoardPrefab!, end!);
    }
}
