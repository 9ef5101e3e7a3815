namespace DataSystem.Money;

/// <summary>An amount of one currency.</summary>
public sealed class MoneyObject
{
    public MoneyType moneyType;
    public decimal amount;
}
