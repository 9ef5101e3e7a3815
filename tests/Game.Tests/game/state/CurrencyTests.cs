/*
 * Exercises the coin and gem balances: checked spending, unchecked adding, first-time defaults,
 * the shared transaction stream, the daily history and the text forms. The constructor subscribes
 * to the stream before each test body and stores every record together with the coin balance seen
 * at that moment. Tests then compare the returned record, the balance and the published list. Each
 * test runs on its own fresh save from StateHost.
 */
using DataSystem.Money;
using Engine;
using Tavric.RxSystem;
using Tavric.UserEventHistorySystem;

namespace Game.Tests.GameState;

public sealed class CurrencyTests : IDisposable
{
    readonly StateHost host = StateHost.Start();
    readonly LogCapture log = Debug.Capture();
    /// <summary>
    /// The balance is read inside the callback, so comparing it with the final amount proves that
    /// the new balance is stored before the record is published.
    /// </summary>
    readonly List<(MoneyTransactionData data, decimal balanceSeen)> published = new();
    readonly Disposable? subscription;

    public CurrencyTests() => subscription = MoneyDI.onTransaction.Subscribe(data => published.Add((data, MoneyDI.Coin.Amount)));

    public void Dispose()
    {
        subscription?.Dispose();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Spending the exact balance is allowed (100 - 100 = 0), one short is NotEnough, and a
    /// negative amount is an Error that leaves the balance alone. Zero succeeds but publishes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(99, 100, MoneyTransactionResult.NotEnough, 99)]
    [InlineData(100, 100, MoneyTransactionResult.Success, 0)]
    [InlineData(100, 40.5, MoneyTransactionResult.Success, 59.5)]
    [InlineData(50, -5, MoneyTransactionResult.Error, 50)]
    [InlineData(50, 0, MoneyTransactionResult.Success, 50)]
    public void Spending_is_checked_and_only_a_real_change_is_published(decimal balance, decimal amount, MoneyTransactionResult result, decimal after)
    {
        // Assigning the balance directly publishes nothing; otherwise the expected lists below
        // would hold an extra entry.
        MoneyDI.Coin.Amount = balance;

        var data = MoneyDI.Coin.Minus(amount, "in_game", "add_character");

        Assert.Equal((MoneyType.Coin, MoneyTransactionType.Decrease, result, amount), (data.moneyType, data.transactionType, data.result, data.amount));
        Assert.Equal(after, MoneyDI.Coin.Amount);
        // The balance moves only on a successful non-zero spend, so comparing before and after is
        // enough to tell whether one record or none is expected.
        var changed = after != balance;
        Assert.Equal(changed ? [(data, after)] : [], published);
    }

    /// <summary>
    /// Unlike spending, adding takes a negative amount: 10 plus -4 gives 6 and is still recorded as
    /// a successful Increase.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(10, -4, 6)]
    [InlineData(10, 0, 10)]
    public void Adding_accepts_any_amount_and_publishes_non_zero_ones(decimal balance, decimal amount, decimal after)
    {
        MoneyDI.Coin.Amount = balance;

        var data = MoneyDI.Coin.Plus(amount);

        Assert.Equal((MoneyTransactionType.Increase, MoneyTransactionResult.Success), (data.transactionType, data.result));
        Assert.Equal(after, MoneyDI.Coin.Amount);
        Assert.Equal(amount != 0 ? [(data, after)] : [], published);
    }

    [Fact]
    public void Coins_and_gems_share_one_stream_and_keep_their_own_balance()
    {
        MoneyDI.Gem.Plus(3);
        MoneyDI.PlusMoney("coin", 7);

        Assert.Equal([MoneyType.Gem, MoneyType.Coin], published.Select(p => p.data.moneyType));
        Assert.Equal((7m, 3m), (MoneyDI.Coin.Amount, MoneyDI.Gem.Amount));
        // Reading the raw save tree shows that the change reached the save data under the
        // currency's own key, not just a value in memory.
        Assert.Equal(3m, StateHost.Saved["money"]["gem"].GetDecimal());
        Assert.Same(MoneyDI.onTransaction, GlobalStream.Money.onTransaction);
    }

    [Fact]
    public void Coin_changes_are_added_to_todays_history_and_gem_changes_are_not()
    {
        var today = new DateTime(2026, 12, 27, 12, 0, 0);
        // The history's clock is fixed so that the changes and the later queries fall on the same
        // date.
        UEHistory.now = () => today;
        var changes = new List<string>();
        using var history = new Unsubscribe(GlobalStream.UserEventHistory.onChanged.Subscribe(change => changes.Add(change.eventName)));

        MoneyDI.Coin.Plus(10);
        MoneyDI.Coin.Plus(5, "in_game", "sell_character");
        MoneyDI.Coin.Minus(4);
        // The balance is 10 + 5 - 4 = 11 here, so this spend is refused and must add nothing: the
        // minus total stays 4 and no change is announced.
        MoneyDI.Coin.Minus(100);
        MoneyDI.Gem.Plus(7);
        MoneyDI.Gem.Minus(2);

        Assert.Equal(15f, UEHistory.GetAmountOfDate(today, UEHLibrary.plus_coin));
        Assert.Equal(4f, UEHistory.GetAmountOfDate(today, UEHLibrary.minus_coin));
        Assert.Equal(0f, UEHistory.GetAmountOfDate(today, UEHLibrary.plus_gem));
        Assert.Equal(["plus_coin", "plus_coin", "minus_coin"], changes);
    }

    [Fact]
    public void The_first_balance_is_given_only_to_a_currency_never_set()
    {
        MoneyDI.Coin.SetDefaultAmount(200);
        Assert.Equal(200m, MoneyDI.Coin.Amount);

        // Spending down to zero leaves a stored zero, which counts as set. A default applied on
        // "balance is zero" would hand a broke player another 200 coins.
        MoneyDI.Coin.Minus(200);
        MoneyDI.Coin.SetDefaultAmount(200);

        Assert.Equal(0m, MoneyDI.Coin.Amount);
        MoneyDI.Gem.SetDefaultAmount(5);
        Assert.Equal(5m, MoneyDI.Gem.Amount);
    }

    [Fact]
    public void A_balance_read_before_the_first_one_is_given_does_not_block_it()
    {
        // This read returns zero without storing it. If reading wrote the zero, the default below
        // would be refused.
        Assert.Equal(0m, MoneyDI.Coin.Amount);

        MoneyDI.Coin.SetDefaultAmount(200);

        Assert.Equal(200m, MoneyDI.Coin.Amount);
        Assert.Equal(200m, StateHost.Saved["money"]["coin"].GetDecimal());
    }

    /// <summary>
    /// An empty string counts as not given, the same as null, and reads back as null. With neither
    /// value given the record has no parameters object at all.
    /// </summary>
    [Theory]
    [InlineData("in_game", "sell_character", "in_game", "sell_character", 2)]
    [InlineData("in_game", "", "in_game", null, 1)]
    [InlineData(null, "watch_ads_rewards", null, "watch_ads_rewards", 1)]
    [InlineData("", "", null, null, 0)]
    [InlineData(null, null, null, null, 0)]
    public void Where_and_reason_are_kept_only_when_given(string? where, string? reason, string? whereRead, string? reasonRead, int entries)
    {
        Assert.Equal(entries, ParametersWhereReason.Create(where, reason).Count);

        var data = MoneyDI.Coin.Plus(10, where, reason);

        Assert.Equal((whereRead, reasonRead), (data.where, data.reason));
        Assert.Equal(entries == 0, data.parameters == null);
    }

    /// <summary>
    /// Both setters must create the parameters when there are none, and the second one must keep
    /// what the first wrote.
    /// </summary>
    [Fact]
    public void Where_and_reason_can_be_written_on_a_record_without_parameters()
    {
        var data = new MoneyTransactionData { reason = "sell_character" };

        data.where = "in_game";

        Assert.Equal(("in_game", "sell_character"), (data.where, data.reason));
        Assert.Equal((MoneyType.Null, MoneyTransactionType.Null, MoneyTransactionResult.Null), (data.moneyType, data.transactionType, data.result));
    }

    [Fact]
    public void An_unknown_currency_id_is_a_programming_error()
    {
        Assert.False(MoneyDI.IsMoneyId("diamond"));
        Assert.True(MoneyDI.IsMoneyId("gem"));
        // An unknown id throws instead of returning an Error result, so callers with an uncertain
        // id can ask IsMoneyId first.
        var error = Assert.Throws<ArgumentException>(() => MoneyDI.MinusMoney("diamond", 1));
        Assert.Equal("Not support this money: diamond", error.Message);
    }

    /// <summary>
    /// Decimals are rounded to two places and trailing zeros are dropped: 0.256 reads "0.26" and
    /// 1234.5 keeps one decimal. The separator flag affects only the thousands commas.
    /// </summary>
    [Theory]
    [InlineData(1234.5, true, "1,234.5")]
    [InlineData(1234.5, false, "1234.5")]
    [InlineData(0.256, false, "0.26")]
    [InlineData(2000000, true, "2,000,000")]
    public void Amounts_read_with_at_most_two_decimals(decimal amount, bool separator, string text)
    {
        Assert.Equal(text, MoneyExtension.ToString(MoneyType.Coin, amount, separator));
        Assert.Equal(text + "<sprite=\"coin\" index=0>", MoneyExtension.ToStringWithIcon(MoneyType.Coin, amount, separator));
        Assert.Equal("<sprite=\"gem\" index=0>" + text, MoneyExtension.ToStringWithIconReverse(MoneyType.Gem, amount, separator));
    }

    [Theory]
    [InlineData("coin", MoneyType.Coin)]
    [InlineData("GEM", MoneyType.Gem)]
    [InlineData("Ruby", MoneyType.Null)]
    public void Currency_names_are_read_in_any_case(string name, MoneyType type)
    {
        Assert.Equal(type, MoneyExtension.FromString(name));
        // The name is lower-cased before it is matched, which is why "Ruby" appears as "ruby" in
        // the message.
        Assert.Equal(type == MoneyType.Null ? ["Chưa code loại money này: ruby"] : [], log.Messages(LogType.Error));
        Assert.Equal(type == MoneyType.Null ? " Null" : $"<sprite=\"{name.ToLowerInvariant()}\" index=0>", MoneyExtension.GetTextIcon(type));
    }
}
