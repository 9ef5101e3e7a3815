using Engine;

namespace UI;

/// <summary>
/// The code that opens the debug window from the password window. Authored as
/// "Tavric/CheatSystem/Debug_Access_Setting"; the code is compared, never logged or shown.
/// </summary>
public sealed class DebugAccessSetting : ScriptableObject
{
    public const string ResourcePath = "Tavric/CheatSystem/Debug_Access_Setting";

    static DebugAccessSetting? instance;

    public string accessCode = string.Empty;

    /// <summary>The settings, loaded on first use; null while the asset is missing.</summary>
    public static DebugAccessSetting? Instance => instance ??= Resources.Load<DebugAccessSetting>(ResourcePath);

    internal static void ResetForTests() => instance = null;
}
