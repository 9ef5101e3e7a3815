using CharacterSystem;
using DataSystem.Money;
using LevelSystem;
using Tavric.SaveGameSystem;

namespace BattleBoardSystem;

/// <summary>
/// Buying a character for coins onto the merge board, as the merge screen's buy buttons do: the
/// character goes into the first empty cell, the coins are taken and the kind's price rises. The
/// button compares the price it shows, so the price is the caller's.
/// </summary>
public static class CharacterPurchase
{
    const string Where = "in_game";
    const string Reason = "add_character";

    /// <summary>True when the character was placed and paid for; nothing changes when coins are short or the board is full.</summary>
    public static bool BuyWithCoins(CharacterType type, int level, float price)
    {
        var cost = (decimal)price;
        var controller = MergeController.Instance;
        var cell = BattleBoardManager.Instance?.GetEmptyCell();
        if (!MoneyDI.Coin.IsEnoughAmount(cost) || !controller || cell == null)
            return false;

        // The coins and the character land on disk together: a kill never keeps one without the other.
        var save = SaveGame.Default;
        save.BeginTransaction();
        try
        {
            if (!controller!.AddCharacterToBoard(type, level, false))
                return false;
            cell.characterPaid = cost;
            MoneyDI.Coin.Minus(cost, Where, Reason);
            LevelManager.Instance?.IncreaseCharacterPrice(type, level);
            LevelManager.Instance?.SaveBoardAndBank();
            return true;
        }
        finally
        {
            save.Commit();
        }
    }
}
