/*
 * Classifies a currency change by currency, direction and outcome; a new MoneyTransactionData
 * starts with Null in all three.
 */
namespace DataSystem.Money;

public enum MoneyType
{
    Null = -1,
    Coin = 0,
    Gem = 1,
}

public enum MoneyTransactionType
{
    Null = -1,
    Increase = 0,
    Decrease = 1,
}

public enum MoneyTransactionResult
{
    Null = -1,
    Success = 0,
    NotEnough = 1,
    Cancel = 2,
    Error = 3,
}
