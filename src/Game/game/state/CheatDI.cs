using Tavric.RxSystem;
using Tavric.SaveGameSystem;

/// <summary>The debug-mode flags; switching the debug mode is published on <see cref="onCheatStatusChanged"/>.</summary>
public static class CheatDI
{
    public static readonly string cheatStatus_key = "cheatStatus";
    public static readonly string hideUI_key = "hideUI";
    const string cheatKey = "cheat";

    /// <summary>Emits the saved debug-mode flag after every write of <see cref="CheatStatus"/>, also when it did not change.</summary>
    public static readonly Subject<CheatStatusData> onCheatStatusChanged = new();

    static SGNode CheatNode => SaveGame.Default[cheatKey];

    public static bool CheatStatus
    {
        get => CheatNode[cheatStatus_key].BoolValue;
        set
        {
            CheatNode[cheatStatus_key].BoolValue = value;
            onCheatStatusChanged.Emit(new CheatStatusData(CheatStatus));
        }
    }

    public static bool IsHidingUI
    {
        get => CheatNode[hideUI_key].BoolValue;
        set => CheatNode[hideUI_key].BoolValue = value;
    }

    public readonly struct CheatStatusData
    {
        public readonly bool cheatEnabled;

        public CheatStatusData(bool cheatEnabled) => this.cheatEnabled = cheatEnabled;
    }
}
