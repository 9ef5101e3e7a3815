namespace Tavric.ViewAnimSystem;

/// <summary>A sorting database as the sorted canvases see it: where each layer's orders begin.</summary>
internal interface ILayerStartOrders
{
    int GetStartOrderInLayer(int layerId);
}

/// <summary>
/// The order ranges of a sorting database's layers, bottom to top: each layer has a gap of its spacing,
/// then the capacity of orders for its open canvases. The id index is built on first use and kept.
/// </summary>
internal sealed class SortingLayerOrders
{
    Dictionary<int, int>? idToIndex;

    public Dictionary<int, int> Index<TLayer>(List<TLayer> layers, Func<TLayer, int> idOf)
    {
        if (idToIndex != null)
            return idToIndex;
        idToIndex = new Dictionary<int, int>();
        for (var i = 0; i < layers.Count; i++)
            idToIndex.TryAdd(idOf(layers[i]), i);
        return idToIndex;
    }

    /// <summary>The first order of the layer at <paramref name="index"/>.</summary>
    public static int StartOrder<TLayer>(List<TLayer> layers, int index, int capacity, Func<TLayer, int> spacingOf)
    {
        var order = 0;
        for (var i = 0; i < index; i++)
            order += spacingOf(layers[i]) + capacity;
        return order + spacingOf(layers[index]);
    }
}
