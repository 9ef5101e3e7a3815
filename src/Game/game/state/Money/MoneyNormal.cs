using Engine;
using Tavric.LocalizationSystem;
using Tavric.RxSystem;
using Tavric.SaveGameSystem;
using Tavric.ToastSystem;

namespace DataSystem.Money;

/// <summary>
/// A currency kept under "money" / <see cref="MoneyBase.Id"/> in the default save database. A change is
/// stored before it is recorded and published, so listeners read the new balance.
/// </summary>
public abstract class MoneyNormal : MoneyBase
{
    public const string MoneyNodeKey = "money";

    protected MoneyNormal()
    {
    }

    protected MoneyNormal(Subject<MoneyTransactionData> stream)
        : base(stream)
    {
    }

    public abstract MoneyType MoneyType { get; }

    public override decimal Amount
    {
        get => MoneyNormalNode.DecimalValue;
        set => MoneyNormalNode.DecimalValue = value;
    }

    SGNode MoneyNormalNode => SaveGame.Default[MoneyNodeKey][Id];

    /// <summary>Writes the amount only when this currency never held a value, so a spent balance is never refilled.</summary>
    public override void SetDefaultAmount(decimal amount)
    {
        var money = SaveGame.Default[MoneyNodeKey];
        if (!money.HasChild(Id) || money[Id].NodeType == NodeType.Undefined)
            Amount = amount;
    }

    /// <summary>Adds any non-zero amount, a negative one included; zero succeeds without any effect.</summary>
    public override MoneyTransactionData Plus(decimal amount, Dictionary<object, object>? parameters)
    {
        var data = NewRecord(MoneyTransactionType.Increase, amount, parameters);
        data.result = MoneyTransactionResult.Success;
        if (amount == 0m)
            return data;
        Amount += amount;
        UEHistory_PlusMoney(amount);
        onTransactionInternal.Emit(data);
        return data;
    }

    /// <summary>Spends a positive amount the balance covers; a negative amount is an Error, too much is NotEnough.</summary>
    public override MoneyTransactionData Minus(decimal amount, Dictionary<object, object>? parameters)
    {
        var data = NewRecord(MoneyTransactionType.Decrease, amount, parameters);
        if (amount == 0m)
        {
            data.result = MoneyTransactionResult.Success;
            return data;
        }

        if (amount < 0m)
        {
            data.result = MoneyTransactionResult.Error;
            return data;
        }

        var balance = Amount;
        if (balance < amount)
        {
            data.result = MoneyTransactionResult.NotEnough;
            return data;
        }

        Amount = balance - amount;
        data.result = MoneyTransactionResult.Success;
        UEHistory_MinusMoney(amount);
        onTransactionInternal.Emit(data);
        return data;
    }

    protected virtual void UEHistory_PlusMoney(decimal amount)
    {
    }

    protected virtual void UEHistory_MinusMoney(decimal amount)
    {
    }

    MoneyTransactionData NewRecord(MoneyTransactionType type, decimal amount, Dictionary<object, object>? parameters) => new()
    {
        moneyType = MoneyType,
        transactionType = type,
        amount = amount,
        parameters = parameters,
    };
    /// <summary>Shows the toast of the record's result; a success only when asked for.</summary>
    protected static void NotifyTransactionData(MoneyTransactionData data, bool notifyWhenSuccess, string notEnoughKey)
    {
        var success = LocalizationManager.GetText("thanh toan thanh cong");
        var notEnough = LocalizationManager.GetText(notEnoughKey);
        var cancel = LocalizationManager.GetText("giao dich bi huy");
        var error = LocalizationManager.GetText("da co loi xay ra, thu lai sau");
        switch (data.result)
        {
            case MoneyTransactionResult.Success:
                if (notifyWhenSuccess)
                    ToastMultiple.Show(success);
                break;
            case MoneyTransactionResult.NotEnough:
                ToastMultiple.Show(notEnough);
                break;
            case MoneyTransactionResult.Cancel:
                ToastMultiple.Show(cancel);
                break;
            case MoneyTransactionResult.Error:
                ToastMultiple.Show(error);
                break;
            default:
                Debug.LogError("Chưa code loại MoneyChangeResult này: " + data.result);
                break;
        }
    }
}
