using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>One view sorting layer: its id, its name, and the gap of free orders before its range.</summary>
[Serializable]
public sealed class ViewSortingLayerData
{
    public int id;
    public string name = "";
    public int spacingStart = 5;
}

/// <summary>
/// The view sorting layers, bottom to top. Each layer owns a range of canvas sorting orders: a gap of
/// <see cref="ViewSortingLayerData.spacingStart"/> orders, then <see cref="activeViewCapacityPerLayer"/>
/// orders for its open views. Loaded once from "Tavric/ViewAnimSystem/View Sorting Database".
/// </summary>
public sealed class ViewSortingDatabase : ScriptableObject, ILayerStartOrders
{
    public const string ResourcePath = "Tavric/ViewAnimSystem/View Sorting Database";

    static ViewSortingDatabase? instance;

    public int activeViewCapacityPerLayer = 20;

    public List<ViewSortingLayerData> listViewSortingLayerData =
    [
        new() { id = 0, name = "Base" },
        new() { id = 1, name = "Bar" },
        new() { id = 2, name = "Popup" },
        new() { id = 3, name = "Front All" },
    ];

    readonly SortingLayerOrders dictIdToIndex = new();

    /// <summary>The database, loaded on first use; null (with an error logged, and another try next time) when the asset is missing.</summary>
    public static ViewSortingDatabase? Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = Resources.Load<ViewSortingDatabase>(ResourcePath);
            if (instance == null)
                Debug.LogError("Cannot found View Sorting Database at path: " + ResourcePath + ".asset");
            return instance;
        }
    }

    /// <summary>The first sorting order of the layer; 0, with an error logged, for an unknown id.</summary>
    public int GetStartOrderInLayer(int viewSortingLayerId)
    {
        var index = GetLayerIndexById(viewSortingLayerId);
        if (index < 0)
            return 0;
        return SortingLayerOrders.StartOrder(listViewSortingLayerData, index, activeViewCapacityPerLayer, layer => layer.spacingStart);
    }

    /// <summary>The layer's position in the list, or -1 with an error logged.</summary>
    public int GetLayerIndexById(int viewSortingLayerId)
    {
        if (dictIdToIndex.Index(listViewSortingLayerData, layer => layer.id).TryGetValue(viewSortingLayerId, out var index))
            return index;
        Debug.LogError("Không tìm thấy index với view sorting layer id: " + viewSortingLayerId);
        return -1;
    }

    /// <summary>Drops the loaded database, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;
}
