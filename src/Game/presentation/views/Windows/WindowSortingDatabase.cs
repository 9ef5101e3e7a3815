using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>One window sorting layer: its id, its name, and the gap of free orders before its range.</summary>
[Serializable]
public sealed class WindowSortingLayerData
{
    public int id;
    public string name = "";
    public int spacingStart = 5;

    public WindowSortingLayerData()
    {
    }

    public WindowSortingLayerData(int id, string name)
    {
        this.id = id;
        this.name = name;
    }
}

/// <summary>
/// The window sorting layers, bottom to top, apart from the views' layers. Each layer owns a gap of
/// <see cref="WindowSortingLayerData.spacingStart"/> orders, then <see cref="activeWindowCapacityPerLayer"/>
/// orders for its open windows. Loaded once from "Tavric/WindowSystem/Window Sorting Database".
/// </summary>
public sealed class WindowSortingDatabase : ScriptableObject, ILayerStartOrders
{
    public const string ResourcePath = "Tavric/WindowSystem/Window Sorting Database";

    static WindowSortingDatabase? instance;
    static bool missingReported;

    public int activeWindowCapacityPerLayer = 20;

    public List<WindowSortingLayerData> listWindowSortingLayerData =
    [
        new(0, "Base"),
        new(1, "Bar"),
        new(2, "Popup"),
        new(3, "Front All"),
    ];

    readonly SortingLayerOrders dictIdToIndex = new();

    /// <summary>The database, loaded on first use; null while the asset is missing (tried again at each call, reported once).</summary>
    public static WindowSortingDatabase? Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = Resources.Load<WindowSortingDatabase>(ResourcePath);
            if (instance == null && !missingReported)
            {
                missingReported = true;
                Debug.LogError("Cannot found Window Sorting Database at path: " + ResourcePath + ".asset");
            }

            return instance;
        }
    }

    /// <summary>The first sorting order of the layer; 0, with an error logged, for an unknown id.</summary>
    public int GetStartOrderInLayer(int windowSortingLayerId)
    {
        var index = GetLayerIndexById(windowSortingLayerId);
        return index < 0 ? 0 : SortingLayerOrders.StartOrder(listWindowSortingLayerData, index, activeWindowCapacityPerLayer, layer => layer.spacingStart);
    }

    /// <summary>The layer's position in the list, or -1 with an error logged.</summary>
    public int GetLayerIndexById(int windowSortingLayerId)
    {
        if (dictIdToIndex.Index(listWindowSortingLayerData, layer => layer.id).TryGetValue(windowSortingLayerId, out var index))
            return index;
        Debug.LogError("Không tìm thấy index với window sorting layer id: " + windowSortingLayerId);
        return -1;
    }

    /// <summary>Drops the loaded database and the missing-asset report , when a host ends.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        missingReported = false;
    }
}
