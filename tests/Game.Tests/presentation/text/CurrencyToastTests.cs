/*
 * Checks which toast, if any, a money transaction record leads to. A record goes in through
 * MoneyDI, or straight to the Coin or Gem notifier, and the result is read back from the texts of
 * the toasts now showing. TextHost supplies the toast template and the default language, English,
 * so it must be started before a record is sent.
 */
using DataSystem.Money;
using Engine;
using Tavric.ToastSystem;

namespace Game.Tests.Text;

public class CurrencyToastTests
{
    /// <summary>
    /// Gives an empty list when there is no toast object at all, so a test that expects silence
    /// works whether or not one has been created.
    /// </summary>
    static string[] Shown() => ToastMultiple.Current == null ? [] : [.. ToastMultiple.Current.showing.Select(r => r.GetComponentInChildren<Engine.Text>()!.text)];

    static MoneyTransactionData Record(MoneyType type, MoneyTransactionResult result) => new() { moneyType = type, result = result };

    /// <summary>
    /// Only success depends on the flag. The NotEnough and Cancel rows pass false and still expect
    /// a toast.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Coin, MoneyTransactionResult.Success, true, "Payment successful")]
    [InlineData(MoneyType.Coin, MoneyTransactionResult.NotEnough, false, "Not enough coins")]
    [InlineData(MoneyType.Gem, MoneyTransactionResult.NotEnough, false, "Not enough gems")]
    [InlineData(MoneyType.Gem, MoneyTransactionResult.Cancel, false, "Transaction cancelled")]
    [InlineData(MoneyType.Coin, MoneyTransactionResult.Error, true, "Something went wrong, please try again later")]
    public void Each_result_shows_its_text(MoneyType type, MoneyTransactionResult result, bool notifyWhenSuccess, string expected)
    {
        using var host = TextHost.Start();

        MoneyDI.NotifyMoneyTransactionData(Record(type, result), notifyWhenSuccess);

        Assert.Equal([expected], Shown());
    }

    [Fact]
    public void A_success_is_silent_unless_asked_for()
    {
        using var host = TextHost.Start();

        MoneyDI.Coin.NotifyTransactionData(Record(MoneyType.Coin, MoneyTransactionResult.Success), false);

        Assert.Empty(Shown());
    }

    [Fact]
    public void Unknown_result_or_currency_logs_and_shows_nothing()
    {
        using var host = TextHost.Start();
        using var log = Debug.Capture();

        // Both calls pass true, so the flag cannot be the cause of the silence. The first has a
        // known currency with an unknown result, the second a good result with an unknown
        // currency, and each logs its own error.
        MoneyDI.Gem.NotifyTransactionData(Record(MoneyType.Gem, MoneyTransactionResult.Null), true);
        MoneyDI.NotifyMoneyTransactionData(Record(MoneyType.Null, MoneyTransactionResult.Success), true);

        Assert.Empty(Shown());
        Assert.True(log.Contains(LogType.Error, "Chưa code loại MoneyChangeResult này: Null"));
        Assert.True(log.Contains(LogType.Error, "Chưa code loại MoneyType này: Null"));
    }

    [Fact]
    public void Vietnamese_players_read_the_toast_in_their_language()
    {
        using var host = TextHost.Start();
        // The host starts in English; the switch comes before the notification, so the toast must
        // look its text up in the current language.
        Tavric.LocalizationSystem.LocalizationManager.SetLanguage("vi");

        MoneyDI.NotifyMoneyTransactionData(Record(MoneyType.Coin, MoneyTransactionResult.NotEnough), true);

        Assert.Equal(["Bạn không đủ xu"], Shown());
    }
}
