/*
 * Keeps the rate popup's open counter in the default save under rate_game, then open_count;
 * outside code can read it but raises it only through IncreaseOpenCount.
 */
using Tavric.SaveGameSystem;

/// <summary>How often the rate popup was opened.</summary>
public static class RateDI
{
    public const string rate_game_key = "rate_game";
    const string openCountKey = "open_count";

    static SGNode RateGameNode => SaveGame.Default[rate_game_key];

    public static int OpenCount
    {
        get => RateGameNode[openCountKey].IntValue;
        private set => RateGameNode[openCountKey].IntValue = value;
    }

    public static void IncreaseOpenCount() => OpenCount++;
}
