using DataSystem.Money;
using LevelSystem;
using Tavric.RxSystem;
using Tavric.UserEventHistorySystem;

/// <summary>The game-wide streams, delivered on the main thread and alive for the whole run.</summary>
public static class GlobalStream
{
    /// <summary>What happens to the player's crowd and battle.</summary>
    public static class Player
    {
        /// <summary>The running crowd has no character left.</summary>
        public static readonly Subject onPlayerDead = new();

        /// <summary>The crowd reached the end of the road; carries the saved current level.</summary>
        public static readonly Subject<int> onCharacterRoadCompleted = new();

        /// <summary>The battle is over: one side has no fighter left.</summary>
        public static readonly Subject<LevelCompleteInfo> onPlayerCompleteLevel = new();
    }

    /// <summary>Every change of either currency.</summary>
    public static class Money
    {
        public static Observable<MoneyTransactionData> onTransaction => MoneyDI.onTransaction;
    }

    /// <summary>Every change of the per-day user event history.</summary>
    public static class UserEventHistory
    {
        public static Observable<OnUEHChangedData> onChanged => UEHistory.onChanged;
    }
}
