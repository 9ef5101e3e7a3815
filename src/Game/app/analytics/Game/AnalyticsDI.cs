/*
 * Keeps two flags in the save data that record which attribution milestones were sent.
 * AnalyticsLogEventLibrary sets each flag right after sending its event but does not read it
 * first, so sending only once relies on the caller checking the flag.
 */
using Tavric.SaveGameSystem;

namespace DataSystem.Analytics;

/// <summary>The saved one-time attribution milestones, node "analytics" of the default database.</summary>
public static class AnalyticsDI
{
    /// <summary>
    /// These keys locate the saved flags; after a rename, flags stored under the old key would no
    /// longer be found.
    /// </summary>
    const string Event10FiredKey = "event10fired";
    const string Event15FiredKey = "event15fired";

    public static SGNode AnalyticsNode => SaveGame.Default["analytics"];

    /// <summary>"af_event_10inters" was sent.</summary>
    public static bool IsEvent10Fired
    {
        get => AnalyticsNode[Event10FiredKey].BoolValue;
        set => AnalyticsNode[Event10FiredKey].BoolValue = value;
    }

    /// <summary>"af_event_15ads" was sent.</summary>
    public static bool IsEvent15Fired
    {
        get => AnalyticsNode[Event15FiredKey].BoolValue;
        set => AnalyticsNode[Event15FiredKey].BoolValue = value;
    }

    public static void SetEvent10Fired() => IsEvent10Fired = true;

    public static void SetEvent15Fired() => IsEvent15Fired = true;
}
