namespace Tavric.SaveGameSystem;

/// <summary>
/// The two fixed texts of the save cipher. Every save file ever written depends on these values, so
/// changing one makes existing saves unreadable. Both ship inside the game, which means they only
/// obscure the files from casual editing; they do not protect them from anyone who reads the build.
/// </summary>
public static class SaveGameSettings
{
    public const string ShippedInitializationVector = "mo_ta_vela_rix42";

    public const string ShippedPassFileKeyTemplate = "wKd{0}t7=mz4{0}hsLv*~{0}^?Xo$Ya!TbFwJm";

    /// <summary>The initialisation vector of every encryption (16 ASCII characters; padded or cut to 16).</summary>
    public static string InitializationVector { get; set; } = ShippedInitializationVector;

    /// <summary>The key text of a password file: the database id goes into each "{0}".</summary>
    public static string PassFileKeyTemplate { get; set; } = ShippedPassFileKeyTemplate;
}
