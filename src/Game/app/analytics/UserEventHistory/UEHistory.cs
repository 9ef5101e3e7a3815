/*
 * Adds up amounts of named events in the save tree and answers sums for a day, a range of days or
 * all time. A write normalises the event and parameter, changes the day's amount, moves the total
 * by the same step and then emits onChanged, so a listener that reads back sees the new amounts.
 * Day and range reads go through the day nodes, while all-time reads take the stored total without
 * visiting days. A null or blank event name is ignored by writes and counts as 0 in reads.
 */
using System.Globalization;
using Engine;
using Tavric.RxSystem;
using Tavric.SaveGameSystem;

namespace Tavric.UserEventHistorySystem;

/// <summary>
/// Running amounts of named user events in the default save database, one per calendar day
/// ("userEventHistory"/"date"/day/event/parameter) and one all-time total
/// ("userEventHistory"/"total"/event/parameter). Names and parameters are trimmed and lower-cased;
/// an event without a parameter is kept under "_empty". Every change is published on <see cref="onChanged"/>.
/// </summary>
public static class UEHistory
{
    public const string EmptyParameter = "_empty";
    const string RootKey = "userEventHistory";
    const string DateKey = "date";
    const string TotalKey = "total";
    /// <summary>
    /// Both writes and parses the day keys, so changing it would make range reads skip the days
    /// already stored.
    /// </summary>
    const string DayFormat = "dd-MM-yyyy";

    public static readonly Subject<OnUEHChangedData> onChanged = new();

    /// <summary>The local clock; tests set a fixed one.</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    /// <summary>
    /// Looked up again at each use, so this class holds on to no node of the save tree.
    /// </summary>
    static SGNode Root => SaveGame.Default[RootKey];

    static SGNode DateNode => Root[DateKey];

    static SGNode TotalNode => Root[TotalKey];

    public static void PlusAmountToday(string? eventName, float amount) => PlusAmountOfDate(now(), eventName, null, amount);

    public static void PlusAmountToday(string? eventName, int amount) => PlusAmountOfDate(now(), eventName, null, amount);

    /// <summary>
    /// Narrowed to float, the type the amounts are stored in, so only about seven significant
    /// digits survive.
    /// </summary>
    public static void PlusAmountToday(string? eventName, decimal amount) => PlusAmountOfDate(now(), eventName, null, (float)amount);

    public static void PlusAmountToday(string? eventName, string? eventParameter, float amount) => PlusAmountOfDate(now(), eventName, eventParameter, amount);

    public static void PlusAmountOfDate(DateTime date, string? eventName, float amount) => PlusAmountOfDate(date, eventName, null, amount);

    public static void PlusAmountOfDate(DateTime date, string? eventName, string? eventParameter, float amount)
    {
        if (!TryNormalize(eventName, eventParameter, out var name, out var parameter))
            return;
        var dayAmount = DateNode[DateToString(date)][name][parameter];
        // A negative amount lowers both values. The day and the total must move together, or the
        // total stops being the sum over days.
        dayAmount.FloatValue += amount;
        var total = TotalNode[name][parameter];
        total.FloatValue += amount;
        PostOnChanged(name, parameter);
    }

    public static void SetAmountOfDate(DateTime date, string? eventName, float amount) => SetAmountOfDate(date, eventName, null, amount);

    /// <summary>Sets a day's amount; the total moves by the difference, so it stays the sum over days.</summary>
    public static void SetAmountOfDate(DateTime date, string? eventName, string? eventParameter, float amount)
    {
        if (!TryNormalize(eventName, eventParameter, out var name, out var parameter))
            return;
        var dayAmount = DateNode[DateToString(date)][name][parameter];
        // Read before it is overwritten, because the total moves by the difference: day 5, total
        // 12 and a new amount of 8 give 12 + 8 - 5 = 15.
        var old = dayAmount.FloatValue;
        dayAmount.FloatValue = amount;
        var total = TotalNode[name][parameter];
        total.FloatValue += amount - old;
        PostOnChanged(name, parameter);
    }

    public static float GetAmountOfDate(DateTime date, string? eventName) => GetAmountOfDate(date, eventName, null);

    public static float GetAmountOfDate(DateTime date, string? eventName, string? eventParameter)
    {
        if (!TryNormalize(eventName, eventParameter, out var name, out var parameter))
            return 0f;
        return DateNode.TryGetChild(DateToString(date), out var day) ? AmountIn(day!, name, parameter) : 0f;
    }

    public static float GetAmountOfDate(DateTime date, List<UEHSearchData> listSearchData)
    {
        // When the day is not stored, the items are neither checked nor normalised, so a bad name
        // in the list is not logged.
        if (!DateNode.TryGetChild(DateToString(date), out var day))
            return 0f;
        var sum = 0f;
        foreach (var item in listSearchData)
        {
            // A bad name is logged and left out of the sum; an item listed twice is added twice.
            if (TryNormalize(item, out var name, out var parameter))
                sum += AmountIn(day!, name, parameter);
        }

        return sum;
    }

    public static float GetAmountOfDate(DateTime date, List<string> listEventName)
    {
        var sum = 0f;
        foreach (var eventName in listEventName)
            sum += GetAmountOfDate(date, eventName, null);
        return sum;
    }

    public static float GetAmountInDateRange(DateTime fromDate, DateTime toDate, string? eventName) => GetAmountInDateRange(fromDate, toDate, eventName, null);

    /// <summary>The sum over the stored days from <paramref name="fromDate"/> to <paramref name="toDate"/>, both included.</summary>
    public static float GetAmountInDateRange(DateTime fromDate, DateTime toDate, string? eventName, string? eventParameter)
    {
        if (!TryNormalize(eventName, eventParameter, out var name, out var parameter))
            return 0f;
        var sum = 0f;
        foreach (var day in DaysBetween(fromDate, toDate))
            sum += AmountIn(day, name, parameter);
        return sum;
    }

    public static float GetAmountInDateRange(DateTime fromDate, DateTime toDate, List<UEHSearchData> listKeyToSearch)
    {
        // Normalised once, before the days are walked, so a bad name is logged once and not again
        // for each day.
        var items = new List<(string name, string parameter)>(listKeyToSearch.Count);
        foreach (var item in listKeyToSearch)
        {
            if (TryNormalize(item, out var name, out var parameter))
                items.Add((name, parameter));
        }

        var sum = 0f;
        foreach (var day in DaysBetween(fromDate, toDate))
        {
            foreach (var (name, parameter) in items)
                sum += AmountIn(day, name, parameter);
        }

        return sum;
    }

    public static float GetAmountInDateRange(DateTime fromDate, DateTime toDate, List<string> listEventName)
    {
        var sum = 0f;
        // The stored days are walked anew for each name, and only amounts kept without a parameter
        // are counted.
        foreach (var eventName in listEventName)
            sum += GetAmountInDateRange(fromDate, toDate, eventName, null);
        return sum;
    }

    public static float GetTotalAmount(string? eventName) => GetTotalAmount(eventName, null);

    public static float GetTotalAmount(string? eventName, string? eventParameter) =>
        TryNormalize(eventName, eventParameter, out var name, out var parameter) ? AmountIn(TotalNode, name, parameter) : 0f;

    public static float GetTotalAmount(List<UEHSearchData> listSearchData)
    {
        var sum = 0f;
        foreach (var item in listSearchData)
        {
            if (TryNormalize(item, out var name, out var parameter))
                sum += AmountIn(TotalNode, name, parameter);
        }

        return sum;
    }

    public static float GetTotalAmount(List<string> listEventName)
    {
        var sum = 0f;
        foreach (var eventName in listEventName)
            sum += GetTotalAmount(eventName, null);
        return sum;
    }

    /// <summary>
    /// Publishes the texts as given. The writers above pass normalised ones, so a direct caller
    /// should too if listeners are to match them.
    /// </summary>
    public static void PostOnChanged(string eventName, string eventParameter) => onChanged.Emit(new OnUEHChangedData(eventName, eventParameter));

    /// <summary>
    /// The time of day is dropped, so a whole day shares one key, and the invariant culture keeps
    /// that key the same whatever the device's settings.
    /// </summary>
    public static string DateToString(DateTime date) => date.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws a FormatException for text in another format; DaysBetween parses keys without
    /// throwing instead.
    /// </summary>
    public static DateTime StringToDate(string dateString) => DateTime.ParseExact(dateString, DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Back to the real clock, when a host ends.</summary>
    internal static void ResetStatics() => now = () => DateTime.Now;

    /// <summary>
    /// Serves a day node and the total node alike, since both hold the event and then the parameter
    /// beneath them.
    /// </summary>
    static float AmountIn(SGNode container, string name, string parameter) => container[name][parameter].FloatValue;

    static IEnumerable<SGNode> DaysBetween(DateTime fromDate, DateTime toDate)
    {
        // Day keys parse to midnight, so a fromDate at 15:00 would leave out its own day if its
        // time were kept.
        var from = fromDate.Date;
        var to = toDate.Date;
        // Goes over the stored days and not the calendar, so days without events cost nothing;
        // their order does not matter, and a reversed range yields nothing.
        foreach (var day in DateNode)
        {
            // Only this class writes day keys; a foreign one (an edited or damaged save) is skipped, not fatal.
            if (!DateTime.TryParseExact(day.Key, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                Debug.LogError("UEHistory: skipped a day key that is not a date: " + day.Key);
                continue;
            }

            if (from <= date && date <= to)
                yield return day;
        }
    }

    static bool TryNormalize(UEHSearchData item, out string name, out string parameter)
    {
        if (!TryNormalize(item.name, item.parameter, out name, out parameter))
            return false;
        // Reached only with a valid name; a rejected item keeps its texts as they were.
        item.name = name;
        item.parameter = parameter;
        return true;
    }

    static bool TryNormalize(string? eventName, string? eventParameter, out string name, out string parameter)
    {
        name = "";
        parameter = EmptyParameter;
        if (eventName == null)
        {
            Debug.LogError("EventName cannot null!");
            return false;
        }

        // " Plus_Coin " and "plus_coin" become the same key, and the invariant casing does not
        // vary with the device's language.
        name = eventName.Trim().ToLowerInvariant();
        if (name.Length == 0)
        {
            Debug.LogError("EventName cannot empty!");
            return false;
        }

        // A parameter of blanks would make an empty save key, which the tree refuses: it is the empty parameter.
        var trimmed = eventParameter?.Trim().ToLowerInvariant();
        // Null, "" and "  " all end as "_empty" and so share one entry.
        parameter = string.IsNullOrEmpty(trimmed) ? EmptyParameter : trimmed;
        return true;
    }
}
