using Platform.Firebase;

namespace Tavric.FirebaseSystem;

/// <summary>Finds the backend's own error inside the aggregate a failed task carries.</summary>
public static class FirebaseExceptionUtility
{
    const int MaxDepth = 49;

    /// <summary>The first backend exception among the inner exceptions, in order, descending into nested aggregates; null when none.</summary>
    public static FirebaseException? GetFirebaseException(AggregateException? aggregateException) => Find(aggregateException, 0);

    static FirebaseException? Find(AggregateException? aggregate, int deQuyCount)
    {
        if (aggregate == null || deQuyCount > MaxDepth)
            return null;
        foreach (var inner in aggregate.InnerExceptions)
        {
            if (inner.GetType() == typeof(FirebaseException))
                return (FirebaseException)inner;
            if (inner is AggregateException nested && Find(nested, deQuyCount + 1) is { } found)
                return found;
        }

        return null;
    }
}
