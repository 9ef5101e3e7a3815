using Tavric.SaveGameSystem;

namespace DataSystem.KeyCollectedData;

/// <summary>The saved keys towards the lucky box, 0 to <see cref="maxKeyNumber"/>.</summary>
public static class KeyCollectedDI
{
    public const string KeyCollectedKey = "keyCollected";
    public const int maxKeyNumber = 3;
    public const int defaultKeyNumber = 0;

    static SGNode KeyCollectedNode => SaveGame.Default[KeyCollectedKey];

    public static int GetKeyNumber() => KeyCollectedNode.GetInt(defaultKeyNumber);

    /// <summary>Adds keys up to the maximum; false, with nothing changed, when the count is already full.</summary>
    public static bool PlusKey(int numberAdded)
    {
        var count = GetKeyNumber();
        if (count == maxKeyNumber)
            return false;
        KeyCollectedNode.SetInt(Math.Min(count + numberAdded, maxKeyNumber));
        return true;
    }

    public static void MinusKey(int amount) => KeyCollectedNode.SetInt(Math.Max(GetKeyNumber() - amount, 0));
}
