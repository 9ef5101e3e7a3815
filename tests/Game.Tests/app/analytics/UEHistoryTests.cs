/*
 * Tests UEHistory, which saves an amount for each event name and parameter twice: under the day it
 * belongs to and in a running total. Boot starts a host and fixes the history's clock, so that
 * "today" is the same day in each run. Some tests read the raw save nodes through Stored to pin
 * down the saved layout, the others go through the history's own getters. The day entries and the
 * total have to stay in step, which is why many tests check both.
 */
using Engine;
using Tavric.RxSystem;
using Tavric.SaveGameSystem;
using Tavric.UserEventHistorySystem;
using SaveGameFacade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.Services;

public sealed class UEHistoryTests
{
    /// <summary>
    /// Has a time of day on purpose: amounts must land under the plain day key 07-03-2025.
    /// </summary>
    static readonly DateTime Today = new(2025, 3, 7, 14, 30, 0);

    static ServicesHost Boot()
    {
        var host = ServicesHost.Boot(withSettings: false);
        UEHistory.now = () => Today;
        return host;
    }

    static SGNode History => SaveGameFacade.Default["userEventHistory"];

    /// <summary>
    /// Walks down from the history node one key at a time, for example total, plus_coin, _empty,
    /// and reads the number found there.
    /// </summary>
    static float Stored(params string[] path)
    {
        var node = History;
        foreach (var key in path)
            node = node[key];
        return node.FloatValue;
    }

    /// <summary>
    /// Both spellings end up as plus_coin, so 5 and 2.5 add up to 7.5 in one entry. A call without
    /// a parameter is stored under "_empty". Listeners get the normalised name, once for each call,
    /// even when the same entry changes again.
    /// </summary>
    [Fact]
    public void Names_are_trimmed_and_lower_cased_and_each_change_is_published()
    {
        using var host = Boot();
        var changes = new List<OnUEHChangedData>();
        using var subscription = new SubscriptionScope(UEHistory.onChanged.Subscribe(changes.Add));

        UEHistory.PlusAmountToday("Plus_Coin ", 5f);
        UEHistory.PlusAmountToday("plus_coin", 2.5f);

        Assert.Equal(7.5f, Stored("date", "07-03-2025", "plus_coin", "_empty"));
        Assert.Equal(7.5f, Stored("total", "plus_coin", "_empty"));
        Assert.Equal([new OnUEHChangedData("plus_coin", "_empty"), new OnUEHChangedData("plus_coin", "_empty")], changes);
    }

    [Theory]
    [InlineData(null, "EventName cannot null!")]
    [InlineData("   ", "EventName cannot empty!")]
    public void An_invalid_name_is_logged_and_changes_nothing(string? name, string message)
    {
        using var host = Boot();
        using var log = Debug.Capture();

        UEHistory.PlusAmountToday(name, 5f);

        Assert.Equal(0f, UEHistory.GetTotalAmount(name));
        // The write and the read each check the name, so the message appears twice. The read
        // answers 0 instead of throwing.
        Assert.Equal([message, message], log.Messages(LogType.Error));
        Assert.False(History["date"].TryGetChild("07-03-2025", out _));
    }

    /// <summary>
    /// Null, empty and blank text share one entry with calls that pass no parameter, so an amount
    /// written one way can be read the other way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_missing_or_blank_parameter_is_the_empty_parameter(string? parameter)
    {
        using var host = Boot();

        UEHistory.PlusAmountToday("online", parameter, 3f);

        Assert.Equal(3f, Stored("total", "online", "_empty"));
        Assert.Equal(3f, UEHistory.GetTotalAmount("online"));
    }

    [Fact]
    public void Parameters_are_normalised_like_names()
    {
        using var host = Boot();

        UEHistory.PlusAmountToday("watch_rewarded_ads", " Lucky_Spin ", 1f);

        Assert.Equal(1f, Stored("total", "watch_rewarded_ads", "lucky_spin"));
        Assert.Equal(1f, UEHistory.GetAmountOfDate(Today, "WATCH_REWARDED_ADS", "lucky_spin"));
    }

    /// <summary>
    /// Amounts are kept as single precision, which holds about seven digits: 12345678901 is stored
    /// as 12345678848. The expected value is cast the same way, because the exact number cannot
    /// come back.
    /// </summary>
    [Fact]
    public void Integer_and_decimal_amounts_are_stored_as_the_nearest_single()
    {
        using var host = Boot();

        UEHistory.PlusAmountToday(UEHLibrary.plus_coin, 12345678901m);
        UEHistory.PlusAmountToday(UEHLibrary.minus_coin, 150);

        Assert.Equal((float)12345678901m, UEHistory.GetTotalAmount(UEHLibrary.plus_coin));
        Assert.Equal(150f, UEHistory.GetTotalAmount(UEHLibrary.minus_coin));
    }

    /// <summary>
    /// The days start at 4 and 3, a total of 7. Raising the second day to 10 adds 7 and gives 14;
    /// setting it back to 3 takes 7 off again. Adding the new value without subtracting the old one
    /// would count the day twice.
    /// </summary>
    [Fact]
    public void Setting_a_day_moves_the_total_by_the_difference()
    {
        using var host = Boot();
        var day = new DateTime(2025, 3, 2);
        UEHistory.PlusAmountOfDate(day.AddDays(-1), "online", 4f);
        UEHistory.SetAmountOfDate(day, "online", 3f);

        UEHistory.SetAmountOfDate(day, "online", 10f);
        Assert.Equal(14f, UEHistory.GetTotalAmount("online"));

        UEHistory.SetAmountOfDate(day, "online", 3f);
        Assert.Equal(7f, UEHistory.GetTotalAmount("online"));
        Assert.Equal(3f, UEHistory.GetAmountOfDate(day, "online"));
    }

    [Fact]
    public void A_date_range_adds_the_days_between_its_ends_inclusive()
    {
        using var host = Boot();
        // The times of day sit on the wrong side of the range ends below: 00:00:01 is earlier than
        // 18:00 on the first day and 23:59 is later than 06:00 on the last. Both days must still
        // count, since whole days are compared. The 100 and 200 lie one day outside.
        var amounts = new Dictionary<DateTime, float>
        {
            [new DateTime(2025, 2, 28)] = 100f,
            [new DateTime(2025, 3, 1, 0, 0, 1)] = 1f,
            [new DateTime(2025, 3, 2, 12, 0, 0)] = 2f,
            [new DateTime(2025, 3, 3, 23, 59, 0)] = 4f,
            [new DateTime(2025, 3, 4, 0, 1, 0)] = 200f,
        };
        foreach (var (date, amount) in amounts)
        {
            UEHistory.PlusAmountOfDate(date, "plus_coin", amount);
            UEHistory.PlusAmountOfDate(date, "minus_coin", amount * 10f);
        }

        var from = new DateTime(2025, 3, 1, 18, 0, 0);
        var to = new DateTime(2025, 3, 3, 6, 0, 0);

        // Days 1 to 3 March give 1 + 2 + 4 = 7. The minus_coin amounts are ten times as large, so
        // both names together give 77, and a name left out or counted twice would show.
        Assert.Equal(7f, UEHistory.GetAmountInDateRange(from, to, "plus_coin"));
        Assert.Equal(77f, UEHistory.GetAmountInDateRange(from, to, ["plus_coin", "minus_coin"]));
        Assert.Equal(77f, UEHistory.GetAmountInDateRange(from, to, [new UEHSearchData("Plus_Coin"), new UEHSearchData("minus_coin", "")]));
        // A range whose start lies after its end is empty; the ends are not swapped.
        Assert.Equal(0f, UEHistory.GetAmountInDateRange(to, from, "plus_coin"));
        Assert.Equal(307f, UEHistory.GetTotalAmount("plus_coin"));
        Assert.Equal(4f, UEHistory.GetAmountOfDate(new DateTime(2025, 3, 3), "plus_coin"));
        Assert.Equal(200f, UEHistory.GetAmountOfDate(new DateTime(2025, 3, 4), "plus_coin"));
    }

    [Fact]
    public void Day_keys_are_invariant_day_month_year()
    {
        Assert.Equal("07-03-2025", UEHistory.DateToString(new DateTime(2025, 3, 7, 23, 59, 59)));
        Assert.Equal(new DateTime(2025, 3, 7), UEHistory.StringToDate("07-03-2025"));
        // Only the day-month-year form is accepted, so a key in another order fails instead of
        // being read as a wrong date.
        Assert.Throws<FormatException>(() => UEHistory.StringToDate("2025-03-07"));
    }

    [Fact]
    public void A_day_key_that_is_not_a_date_is_skipped_by_range_reads()
    {
        using var host = Boot();
        UEHistory.PlusAmountToday("online", 2f);
        // Written straight into the save, because the history's own methods build the key from a
        // date and cannot produce this one.
        History["date"]["garbage"]["online"]["_empty"].FloatValue = 50f;
        using var log = Debug.Capture();

        // The widest possible range would take in the 50 if the bad key were let through. It is
        // skipped with an error, and the valid day still gives 2.
        Assert.Equal(2f, UEHistory.GetAmountInDateRange(DateTime.MinValue, DateTime.MaxValue, "online"));
        Assert.True(log.Contains(LogType.Error, "UEHistory: skipped a day key that is not a date: garbage"));
    }

    [Fact]
    public void Totals_of_lists_add_their_items_and_write_the_normalised_texts_back()
    {
        using var host = Boot();
        UEHistory.PlusAmountToday("plus_coin", 40f);
        UEHistory.PlusAmountToday("plus_gem", 2f);
        var search = new UEHSearchData("Plus_Coin", "");

        Assert.Equal(UEHistory.GetTotalAmount("plus_coin"), UEHistory.GetTotalAmount([search]));
        // Reading a total changes the search object it was given: its name and parameter now hold
        // the normalised texts. Callers that reuse or display such an object will see them.
        Assert.Equal(("plus_coin", "_empty"), (search.name, search.parameter));
        // 40 + 2, and a name without history adds 0.
        Assert.Equal(42f, UEHistory.GetTotalAmount(["plus_coin", "plus_gem", "watch_inter_ads"]));
        Assert.Equal(42f, UEHistory.GetAmountOfDate(Today, [new UEHSearchData("plus_coin"), new UEHSearchData("plus_gem")]));
        Assert.Equal(0f, UEHistory.GetTotalAmount(UEHLibrary.watch_inter_ads));
    }

    [Fact]
    public void The_history_survives_a_restart()
    {
        using var host = Boot();
        UEHistory.PlusAmountToday(UEHLibrary.plus_coin, 300);
        // Throws away the save state in memory, so both the total and the day entry have to come
        // back from what was stored.
        SaveGameFacade.ResetStatics();

        Assert.Equal(300f, UEHistory.GetTotalAmount(UEHLibrary.plus_coin));
        Assert.Equal(300f, UEHistory.GetAmountOfDate(Today, UEHLibrary.plus_coin));
    }

    /// <summary>
    /// Lets a using statement end a subscription, whose type is Disposable and not IDisposable. A
    /// null subscription is accepted and ignored.
    /// </summary>
    sealed class SubscriptionScope(Disposable? subscription) : IDisposable
    {
        public void Dispose() => subscription?.Dispose();
    }
}
