/*
 * Holds event names already trimmed and in lower case, so UEHistory stores them unchanged;
 * altering a text leaves amounts saved under the old one out of reads.
 */
namespace Tavric.UserEventHistorySystem;

/// <summary>The user event names the game records or reads.</summary>
public static class UEHLibrary
{
    public const string plus_coin = "plus_coin";
    public const string minus_coin = "minus_coin";
    public const string plus_gem = "plus_gem";
    public const string minus_gem = "minus_gem";
    public const string watch_rewarded_ads = "watch_rewarded_ads";
    public const string watch_inter_ads = "watch_inter_ads";
    public const string online = "online";
    public const string minus_energy = "minus_energy";
}
