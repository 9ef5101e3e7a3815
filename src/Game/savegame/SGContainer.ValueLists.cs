/*
 * Finds, adds, deletes and reads children by value, through thin public methods per kind over a
 * few private generic helpers. A kind is described by static lambdas that read, write or compare
 * it; they capture nothing, so the value travels beside them as its own argument. The search and
 * delete helpers take the Owner lock, load the container's record and only then look at the
 * children, while the add helpers get a fresh key from AddChild() and set the value under that
 * same lock. The TryGetChildValue group differs in that it looks a child up by its key and hands
 * back a default when there is none.
 */
namespace Tavric.SaveGameSystem;

/// <summary>
/// A container used as a list of values of one kind: each value is a child under an automatic key,
/// found and deleted by its value. Text and the date kinds pass over children that hold no text when
/// deleting; the number kinds read every child, so a child of another kind raises its reader's error.
/// </summary>
public abstract partial class SGContainer
{
    /// <summary>
    /// String equality here is ordinal, so "Gold" does not match a stored "gold".
    /// </summary>
    public bool HasChildValue(string value) => HasValue(value, static n => n.StringValue, static (a, b) => a == b);

    public bool HasChildValue(int value) => HasValue(value, static n => n.IntValue, static (a, b) => a == b);

    /// <summary>
    /// Floats match within a tolerance that grows with their size: for 1000 it is about 0.001, so
    /// 1000.0005 matches and 1000.002 does not. Around zero it shrinks to almost nothing, so 0 does
    /// not match 1e-10. NaN and the infinities match nothing, not even themselves, because their
    /// difference is never below the tolerance.
    /// </summary>
    public bool HasChildValue(float value) => HasValue(value, static n => n.FloatValue, NearlyEqual);

    public bool HasChildValue(long value) => HasValue(value, static n => n.LongValue, static (a, b) => a == b);

    public bool HasChildValue(decimal value) => HasValue(value, static n => n.DecimalValue, static (a, b) => a == b);

    /// <summary>
    /// AddChildValue(bool) goes through the int overload, so a list that mixes bools and ints
    /// cannot tell a stored true from a stored 1.
    /// </summary>
    public bool HasChildValue(bool value) => HasValue(value, static n => n.BoolValue, static (a, b) => a == b);

    /// <summary>
    /// The date kinds all take a DateTime, which overloads could not tell apart, so the name's
    /// suffix chooses how the child is read.
    /// </summary>
    public bool HasChildValue_DateTime(DateTime value) => HasValue(value, static n => n.DateTimeValue, SameDateTime);

    /// <summary>Compares the stored day with the argument as it is, time of day included.</summary>
    public bool HasChildValue_Date(DateTime value) => HasValue(value, static n => n.DateValue, SameDateTime);

    /// <summary>
    /// The reader hands over the node itself and EqualsTime makes the comparison; this is why
    /// HasValue has separate type parameters for what is read and what is sought.
    /// </summary>
    public bool HasChildValue_Time(DateTime value) => HasValue(value, static n => n, static (n, v) => n.EqualsTime(v));

    /// <summary>
    /// Nothing checks for an equal value first: adding the same text twice gives two children under
    /// two keys.
    /// </summary>
    public SGNode AddChildValue(string value) => AddValue(value, static (n, v) => n.SetString(v));

    public SGNode AddChildValue(int value) => AddValue(value, static (n, v) => n.SetInt(v));

    public SGNode AddChildValue(float value) => AddValue(value, static (n, v) => n.SetFloat(v));

    public SGNode AddChildValue(long value) => AddValue(value, static (n, v) => n.SetLong(v));

    public SGNode AddChildValue(decimal value) => AddValue(value, static (n, v) => n.SetDecimal(v));

    /// <summary>A bool is stored as an Int child holding 1 or 0.</summary>
    public SGNode AddChildValue(bool value) => AddChildValue(value ? 1 : 0);

    public SGNode AddChildValue_DateTime(DateTime value) => AddValue(value, static (n, v) => n.SetDateTime(v));

    public SGNode AddChildValue_Date(DateTime value) => AddValue(value, static (n, v) => n.SetDate(v));

    public SGNode AddChildValue_Time(DateTime value) => AddValue(value, static (n, v) => n.SetTime(v));

    public void AddChildValueRange(IEnumerable<string> values) => AddValues(values, static (n, v) => n.SetString(v));

    public void AddChildValueRange(IEnumerable<int> values) => AddValues(values, static (n, v) => n.SetInt(v));

    public void AddChildValueRange(IEnumerable<float> values) => AddValues(values, static (n, v) => n.SetFloat(v));

    public void AddChildValueRange(IEnumerable<long> values) => AddValues(values, static (n, v) => n.SetLong(v));

    public void AddChildValueRange(IEnumerable<decimal> values) => AddValues(values, static (n, v) => n.SetDecimal(v));

    /// <summary>Each element takes the lock on its own, so other threads may run between two of them.</summary>
    public void AddChildValueRange(IEnumerable<bool> values)
    {
        // Going through the bool overload keeps the mapping to 1 and 0 in one place.
        foreach (var value in values)
            AddChildValue(value);
    }

    public void AddChildValueRange_DateTime(IEnumerable<DateTime> values) => AddValues(values, static (n, v) => n.SetDateTime(v));

    public void AddChildValueRange_Date(IEnumerable<DateTime> values) => AddValues(values, static (n, v) => n.SetDate(v));

    public void AddChildValueRange_Time(IEnumerable<DateTime> values) => AddValues(values, static (n, v) => n.SetTime(v));

    public bool DeleteChildValue(string value) => DeleteFirst(value, true, static n => n.StringValue, static (a, b) => a == b);

    public bool DeleteChildValue(int value) => DeleteFirst(value, false, static n => n.IntValue, static (a, b) => a == b);

    /// <summary>
    /// Uses the same tolerance as the float search, so the deleted child may hold a slightly
    /// different number from the argument.
    /// </summary>
    public bool DeleteChildValue(float value) => DeleteFirst(value, false, static n => n.FloatValue, NearlyEqual);

    public bool DeleteChildValue(long value) => DeleteFirst(value, false, static n => n.LongValue, static (a, b) => a == b);

    public bool DeleteChildValue(decimal value) => DeleteFirst(value, false, static n => n.DecimalValue, static (a, b) => a == b);

    public bool DeleteChildValue(bool value) => DeleteFirst(value, false, static n => n.BoolValue, static (a, b) => a == b);

    public bool DeleteChildValue_DateTime(DateTime value) => DeleteFirst(value, true, static n => n.DateTimeValue, SameDateTime);

    /// <summary>Deletes the first child holding the argument's day, whatever its time of day.</summary>
    public bool DeleteChildValue_Date(DateTime value) => DeleteFirst(value.Date, true, static n => n.DateValue, SameDateTime);

    public bool DeleteChildValue_Time(DateTime value) => DeleteFirst(value, true, static n => n, static (n, v) => n.EqualsTime(v));

    /// <summary>
    /// A lambda that compiles for several of these overloads, such as x =&gt; x &gt; 3, is
    /// ambiguous to the compiler; give its parameter a type, as in (int x) =&gt; x &gt; 3.
    /// </summary>
    public int DeleteAllChildValue(Predicate<string> match) => DeleteMatching(match, true, static n => n.StringValue);

    public int DeleteAllChildValue(Predicate<int> match) => DeleteMatching(match, false, static n => n.IntValue);

    public int DeleteAllChildValue(Predicate<float> match) => DeleteMatching(match, false, static n => n.FloatValue);

    public int DeleteAllChildValue(Predicate<long> match) => DeleteMatching(match, false, static n => n.LongValue);

    public int DeleteAllChildValue(Predicate<decimal> match) => DeleteMatching(match, false, static n => n.DecimalValue);

    public int DeleteAllChildValue(Predicate<bool> match) => DeleteMatching(match, false, static n => n.BoolValue);

    public int DeleteAllChildValue_DateTime(Predicate<DateTime> match) => DeleteMatching(match, true, static n => n.DateTimeValue);

    public int DeleteAllChildValue_Date(Predicate<DateTime> match) => DeleteMatching(match, true, static n => n.DateValue);

    public bool TryGetChildValue(string childKey, string defaultValue, out string value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetString(d));

    public bool TryGetChildValue(string childKey, out string value) => TryGetChildValue(childKey, string.Empty, out value);

    public bool TryGetChildValue(string childKey, int defaultValue, out int value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetInt(d));

    /// <summary>
    /// A missing child and a stored 0 both give 0 here; only the returned bool tells them apart.
    /// </summary>
    public bool TryGetChildValue(string childKey, out int value) => TryGetChildValue(childKey, 0, out value);

    public bool TryGetChildValue(string childKey, float defaultValue, out float value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetFloat(d));

    public bool TryGetChildValue(string childKey, out float value) => TryGetChildValue(childKey, 0f, out value);

    public bool TryGetChildValue(string childKey, long defaultValue, out long value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetLong(d));

    public bool TryGetChildValue(string childKey, out long value) => TryGetChildValue(childKey, 0L, out value);

    public bool TryGetChildValue(string childKey, decimal defaultValue, out decimal value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetDecimal(d));

    public bool TryGetChildValue(string childKey, out decimal value) => TryGetChildValue(childKey, 0m, out value);

    public bool TryGetChildValue(string childKey, bool defaultValue, out bool value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetBool(d));

    public bool TryGetChildValue(string childKey, out bool value) => TryGetChildValue(childKey, false, out value);

    public bool TryGetChildValue_DateTime(string childKey, DateTime defaultValue, out DateTime value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetDateTime(d));

    /// <summary>
    /// Each date kind has its own default on SGNode, so keep the suffix and the default paired when
    /// adding an overload.
    /// </summary>
    public bool TryGetChildValue_DateTime(string childKey, out DateTime value) => TryGetChildValue_DateTime(childKey, SGNode.DefaultDateTime, out value);

    public bool TryGetChildValue_Date(string childKey, DateTime defaultValue, out DateTime value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetDate(d));

    public bool TryGetChildValue_Date(string childKey, out DateTime value) => TryGetChildValue_Date(childKey, SGNode.DefaultDate, out value);

    public bool TryGetChildValue_Time(string childKey, DateTime defaultValue, out DateTime value) => TryGetValue(childKey, defaultValue, out value, static (n, d) => n.GetTime(d));

    public bool TryGetChildValue_Time(string childKey, out DateTime value) => TryGetChildValue_Time(childKey, SGNode.DefaultTime, out value);

    /// <summary>The time kind's delete-all: the predicate sees each stored time on the current local date.</summary>
    private protected int DeleteAllTimeValues(Predicate<DateTime> match) => DeleteMatching(match, true, static n => n.TimeValue);

    /// <summary>Within a millionth of the larger magnitude, or 8 of the smallest positive float near zero.</summary>
    static bool NearlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    // DateTime equality compares ticks only: the zone does not count.
    static bool SameDateTime(DateTime a, DateTime b) => a == b;

    /// <summary>
    /// Stops at the first match, so children after it are not read; an empty container gives false.
    /// </summary>
    bool HasValue<TRead, TValue>(TValue value, Func<SGNode, TRead> read, Func<TRead, TValue, bool> equal)
    {
        lock (Owner)
        {
            // Must come before the walk: until the record is loaded, dictChildNode does not yet
            // show the saved children.
            InitializeIfNot();
            foreach (var child in dictChildNode.Values)
            {
                if (equal(read(child), value))
                    return true;
            }

            return false;
        }
    }

    SGNode AddValue<T>(T value, Action<SGNode, T> set)
    {
        lock (Owner)
        {
            // AddChild() steps childKeySeq until the key is free: with the sequence at 4 and a
            // child "5" already present, the new key is "6". The child starts as Undefined and
            // gets its kind from the setter below, before the lock is released.
            var child = AddChild();
            set(child, value);
            return child;
        }
    }

    void AddValues<T>(IEnumerable<T> values, Action<SGNode, T> set)
    {
        // The monitor is re-entrant, so AddValue may take it again; holding it here keeps other
        // threads that use the lock from working between two elements.
        lock (Owner)
        {
            // The sequence is enumerated under the lock, and elements added before an exception
            // stay. A lazy sequence over this container's own children fails on its second step,
            // because adding changes the list it walks; copy it first.
            foreach (var value in values)
                AddValue(value, set);
        }
    }

    /// <summary>
    /// Removes at most one child, even when several hold the value. The walk follows the
    /// dictionary, whose order is not specified, so do not rely on which of several equal children
    /// goes.
    /// </summary>
    bool DeleteFirst<TRead, TValue>(TValue value, bool textOnly, Func<SGNode, TRead> read, Func<TRead, TValue, bool> equal)
    {
        lock (Owner)
        {
            InitializeIfNot();
            foreach (var child in dictChildNode.Values)
            {
                // The kind is tested before the read, so with textOnly the reader never meets a
                // child that is not a String, an Undefined one included.
                if (textOnly && child.NodeType != NodeType.String)
                    continue;
                if (!equal(read(child), value))
                    continue;
                child.Delete();
                // Leaving at once means the walk never continues over a collection the deletion
                // has touched.
                return true;
            }

            return false;
        }
    }

    /// <summary>
    /// Returns how many children were deleted, 0 for an empty container.
    /// </summary>
    int DeleteMatching<T>(Predicate<T> match, bool textOnly, Func<SGNode, T> read)
    {
        lock (Owner)
        {
            InitializeIfNot();
            // DeleteAllChild runs the predicate over every child before it deletes any, so an
            // exception from the reader or from match leaves the children as they were. The
            // predicate runs under the lock and must not add children to this container, as that
            // would break the walk.
            return DeleteAllChild(child => (!textOnly || child.NodeType == NodeType.String) && match(read(child)));
        }
    }

    bool TryGetValue<T>(string childKey, T defaultValue, out T value, Func<SGNode, T, T> get)
    {
        // TryGetChild never makes a child, unlike the indexer. An empty or null key is logged
        // there and ends in the default below.
        if (TryGetChild(childKey, out var child))
        {
            // True says only that the child exists; the value is whatever the kind's getter
            // returns when given the default.
            value = get(child!, defaultValue);
            return true;
        }

        value = defaultValue;
        return false;
    }
}
