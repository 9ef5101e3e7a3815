using Tavric.SaveGameSystem;

namespace GdrpSystem;

/// <summary>The player's stored answer to the consent question.</summary>
public enum GdrpStatus
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
}

/// <summary>The consent answer in the default save database ("gdrp"/"gdrpStatus"), read fresh every time.</summary>
public static class GdrpDI
{
    const string gdrpKey = "gdrp";
    const string gdrpStatusKey = "gdrpStatus";

    public static SGNode GdrpNode => SaveGame.Default[gdrpKey];

    /// <summary>NotDetermined on a fresh install; any stored value other than the three reads as it is stored.</summary>
    public static GdrpStatus GdrpStatus
    {
        get => (GdrpStatus)GdrpNode[gdrpStatusKey].GetInt(0);
        set => GdrpNode[gdrpStatusKey].IntValue = (int)value;
    }
}
