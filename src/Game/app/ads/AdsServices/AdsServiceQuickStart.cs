/*
 * Stores ad placements in two lists per format, one for iOS and one for other platforms, and
 * implements the placement methods of AdsService on them. The ListXxxPlacement properties pick the
 * list for the running platform, and the overrides pass it to PlacementLists, which holds the
 * shared rules for naming, adding, removing and finding. Loading, showing and readiness are left
 * to the derived network. A name identifies a placement by exact, case-sensitive comparison.
 */
using Engine;

namespace Tavric.AdsSystem.AdsServices;

/// <summary>
/// A network base that keeps its placements per format and platform, in priority order; the concrete
/// network finds a placement's key by its name here. The iOS lists serve iPhones, the Android lists
/// every other platform.
/// </summary>
public abstract class AdsServiceQuickStart : AdsService
{
    /// <summary>
    /// Each list starts with one default placement, not empty, so a format nobody configured still
    /// has an entry until the list is cleared or replaced.
    /// </summary>
    public List<AdsPlacement> listAppOpenPlacementAndroid = [new()];
    public List<AdsPlacement> listAppOpenPlacementIos = [new()];
    public List<AdsPlacement> listBannerPlacementAndroid = [new()];
    public List<AdsPlacement> listBannerPlacementIos = [new()];
    public List<AdsPlacement> listInterstitialPlacementAndroid = [new()];
    public List<AdsPlacement> listInterstitialPlacementIos = [new()];
    public List<AdsPlacement> listNativePlacementAndroid = [new()];
    public List<AdsPlacement> listNativePlacementIos = [new()];
    public List<AdsPlacement> listRewardedPlacementAndroid = [new()];
    public List<AdsPlacement> listRewardedPlacementIos = [new()];

    /// <summary>
    /// Checked on each access, so the choice is not stored anywhere; whatever is not an iPhone
    /// player, the editor included, uses the Android lists.
    /// </summary>
    static bool IsIos => Application.platform == RuntimePlatform.IPhonePlayer;

    /// <summary>
    /// Returns the stored list itself, not a copy, so a change made through it changes the
    /// configuration. AdmobAdsService relies on this when its test mode clears and refills the
    /// lists.
    /// </summary>
    public List<AdsPlacement> ListAppOpenPlacement => IsIos ? listAppOpenPlacementIos : listAppOpenPlacementAndroid;

    public List<AdsPlacement> ListBannerPlacement => IsIos ? listBannerPlacementIos : listBannerPlacementAndroid;

    public List<AdsPlacement> ListInterstitialPlacement => IsIos ? listInterstitialPlacementIos : listInterstitialPlacementAndroid;

    public List<AdsPlacement> ListNativePlacement => IsIos ? listNativePlacementIos : listNativePlacementAndroid;

    public List<AdsPlacement> ListRewardedPlacement => IsIos ? listRewardedPlacementIos : listRewardedPlacementAndroid;

    public override List<string> GetListAppOpenPlacementName() => PlacementLists.Names(ListAppOpenPlacement);

    /// <summary>
    /// Adds to the running platform's list only; the other platform's list stays as it was.
    /// </summary>
    public override bool AddAppOpenPlacement(string placementName, string placementKey) => PlacementLists.Add(ListAppOpenPlacement, placementName, placementKey, "Cannot add appOpen placement because exist: ");

    public override bool RemoveAppOpenPlacement(string placementName) => PlacementLists.Remove(ListAppOpenPlacement, placementName);

    /// <summary>
    /// Empties the list, the default entry included; afterwards the name list is empty and the
    /// ready and load helpers find nothing to do.
    /// </summary>
    public override void ClearListAppOpenPlacement() => ListAppOpenPlacement.Clear();

    public override List<string> GetListBannerPlacementName() => PlacementLists.Names(ListBannerPlacement);

    public override bool AddBannerPlacement(string placementName, string placementKey) => PlacementLists.Add(ListBannerPlacement, placementName, placementKey, "Cannot add banner placement because exist: ");

    public override bool RemoveBannerPlacement(string placementName) => PlacementLists.Remove(ListBannerPlacement, placementName);

    public override void ClearListBannerPlacement() => ListBannerPlacement.Clear();

    public override List<string> GetListInterstitialPlacementName() => PlacementLists.Names(ListInterstitialPlacement);

    public override bool AddInterstitialPlacement(string placementName, string placementKey) => PlacementLists.Add(ListInterstitialPlacement, placementName, placementKey, "Cannot add interstitial placement because exist: ");

    public override bool RemoveInterstitialPlacement(string placementName) => PlacementLists.Remove(ListInterstitialPlacement, placementName);

    public override void ClearListInterstitialPlacement() => ListInterstitialPlacement.Clear();

    public override List<string> GetListNativePlacementName() => PlacementLists.Names(ListNativePlacement);

    public override bool AddNativePlacement(string placementName, string placementKey) => PlacementLists.Add(ListNativePlacement, placementName, placementKey, "Cannot add native placement because exist: ");

    public override bool RemoveNativePlacement(string placementName) => PlacementLists.Remove(ListNativePlacement, placementName);

    public override void ClearListNativePlacement() => ListNativePlacement.Clear();

    public override List<string> GetListRewardedPlacementName() => PlacementLists.Names(ListRewardedPlacement);

    public override bool AddRewardedPlacement(string placementName, string placementKey) => PlacementLists.Add(ListRewardedPlacement, placementName, placementKey, "Cannot add rewarded placement because exist: ");

    public override bool RemoveRewardedPlacement(string placementName) => PlacementLists.Remove(ListRewardedPlacement, placementName);

    public override void ClearListRewardedPlacement() => ListRewardedPlacement.Clear();
}

/// <summary>The list, add and remove rules every network's placement lists share.</summary>
internal static class PlacementLists
{
    /// <summary>
    /// Builds a new list in the same order, so the priority order survives and callers can loop
    /// over the names while placements are added or removed.
    /// </summary>
    public static List<string> Names(List<AdsPlacement> list)
    {
        var names = new List<string>(list.Count);
        foreach (var placement in list)
            names.Add(placement.name);
        return names;
    }

    /// <summary>Appends a placement unless one of that exact name exists (then logs <paramref name="existsError"/> with the name).</summary>
    public static bool Add(List<AdsPlacement> list, string placementName, string placementKey, string existsError)
    {
        // Only the name has to be unique. "Main" and "main" may stand side by side, and two names
        // may share one key.
        if (Find(list, placementName) != null)
        {
            Debug.LogError(existsError + placementName);
            return false;
        }

        // A new placement goes to the end, so it ranks below those already listed.
        list.Add(new AdsPlacement(placementName, placementKey));
        return true;
    }

    /// <summary>Removes every placement of that exact name; true when one was there.</summary>
    public static bool Remove(List<AdsPlacement> list, string placementName) =>
        list.RemoveAll(p => string.Equals(p.name, placementName, StringComparison.Ordinal)) > 0;

    /// <summary>
    /// Returns the first match, or null when there is none. Lists filled in by hand may repeat a
    /// name: in a, b, a, looking for a gives the first one and the last is out of reach by name,
    /// while Remove takes out both and leaves b. A null name matches only a placement whose name is
    /// null.
    /// </summary>
    public static AdsPlacement? Find(List<AdsPlacement> list, string? placementName)
    {
        foreach (var placement in list)
        {
            if (string.Equals(placement.name, placementName, StringComparison.Ordinal))
                return placement;
        }

        return null;
    }
}
