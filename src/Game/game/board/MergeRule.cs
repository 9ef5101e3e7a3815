using CharacterSystem;
using DataSystem.MergeBoardData;

namespace BattleBoardSystem;

/// <summary>What a dragged character does when released over another cell.</summary>
public enum DropOutcome
{
    /// <summary>The cell cannot take it: it goes back to its own cell and nothing changes.</summary>
    Return,

    /// <summary>The target is empty: the character moves there.</summary>
    Move,

    /// <summary>Same kind and level below the cap: the two become one of the next level.</summary>
    Merge,
}

/// <summary>The merge board's rules: what a drop does and what a character sells for.</summary>
public static class MergeRule
{
    public static DropOutcome OnDrop(CellInfo dragged, CellInfo target)
    {
        if (dragged.characterType == CharacterType.Null)
            return DropOutcome.Return;
        if (target.characterType == CharacterType.Null)
            return DropOutcome.Move;
        var same = target.characterType == dragged.characterType && target.level == dragged.level;
        return same && target.level < MergeController.maxCharacterLevel ? DropOutcome.Merge : DropOutcome.Return;
    }

    /// <summary>
    /// The coins for selling a character whose kind's buy price is <paramref name="price"/>:
    /// price × multiplier, plus that much again × bonus for every level.
    /// </summary>
    public static decimal SellPrice(float price, int level, float priceMultiplier, float levelPriceBonus)
    {
        var basePrice = price * priceMultiplier;
        return (decimal)(basePrice + (basePrice * levelPriceBonus * level));
    }

    /// <summary>
    /// What a sale pays: the rule's amount, but never more than the coins paid for a bought character.
    /// Buying raises the price the rule reads, so without the cap a character bought cheap sells dear.
    /// </summary>
    public static decimal CappedSellPrice(decimal ruleAmount, decimal paid) => paid > 0m ? Math.Min(ruleAmount, paid) : ruleAmount;

    /// <summary>
    /// The coins a merge of two characters counts as paid: nothing when neither was bought; otherwise
    /// each bought part's cost plus, for a part that cost nothing, what it would have sold for then.
    /// </summary>
    public static decimal MergedPaid(CellInfo a, CellInfo b, Func<CellInfo, decimal> sellValue)
    {
        if (a.paid <= 0m && b.paid <= 0m)
            return 0m;
        return (a.paid > 0m ? a.paid : sellValue(a)) + (b.paid > 0m ? b.paid : sellValue(b));
    }
}
