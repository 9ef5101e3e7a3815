using Engine;

namespace CollectSystem;

/// <summary>What a gate does to the crowd's count.</summary>
public enum ItemDoorCalculation
{
    Plus = 0,
    Multiply = 1,
    Subtract = 2,
    Divide = 3,
}

/// <summary>The label sign of a gate kind. Call it by its class name: <c>ItemDoorCalculationExtension.ToString(kind)</c>.</summary>
public static class ItemDoorCalculationExtension
{
    static Dictionary<ItemDoorCalculation, string>? signs;

    /// <summary>The sign ("+", "x", "-", "÷"), or the empty text (logged) for a kind without one.</summary>
    public static string ToString(ItemDoorCalculation calculation)
    {
        signs ??= new Dictionary<ItemDoorCalculation, string>
        {
            [ItemDoorCalculation.Plus] = "+",
            [ItemDoorCalculation.Multiply] = "x",
            [ItemDoorCalculation.Subtract] = "-",
            [ItemDoorCalculation.Divide] = "÷",
        };
        if (signs.TryGetValue(calculation, out var sign))
            return sign;
        Debug.LogError("This type of calculation doesn't exist");
        return string.Empty;
    }
}
