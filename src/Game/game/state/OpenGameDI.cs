using Tavric.SaveGameSystem;

namespace DataSystem.OpenGame;

/// <summary>How often, and on how many calendar days, the game was opened.</summary>
public static class OpenGameDI
{
    public const string openGame_key = "openGame";
    public const string numberOfTimeOpenGame_key = "numberOfTimeOpenGame";
    public const string numberOfDayOpenGame_key = "numberOfDayOpenGame";
    public const string lastTimeOpenGame_key = "lastTimeOpenGame";

    static SGNode OpenGameNode => SaveGame.Default[openGame_key];

    public static int NumberOfTimeOpenGame
    {
        get => OpenGameNode[numberOfTimeOpenGame_key].IntValue;
        private set => OpenGameNode[numberOfTimeOpenGame_key].IntValue = value;
    }

    public static int NumberOfDayOpenGame
    {
        get => OpenGameNode[numberOfDayOpenGame_key].IntValue;
        private set => OpenGameNode[numberOfDayOpenGame_key].IntValue = value;
    }

    public static DateTime LastTimeOpenGame
    {
        get => OpenGameNode[lastTimeOpenGame_key].DateTimeValue;
        private set => OpenGameNode[lastTimeOpenGame_key].DateTimeValue = value;
    }

    /// <summary>The local clock; tests replace it to cross midnight.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Back to the real clock, when a host ends.</summary>
    internal static void ResetStatics() => Now = () => DateTime.Now;

    /// <summary>Counts one more launch, and one more day when this launch falls on a later date than the last one.</summary>
    public static void IncreaseNumberOfTimeOpenGame()
    {
        NumberOfTimeOpenGame++;
        var now = Now();
        if (now.Date > LastTimeOpenGame.Date)
            NumberOfDayOpenGame++;
        LastTimeOpenGame = now;
    }
}
