using Engine;

namespace Tavric.ToastSystem;

/// <summary>
/// Which toast templates the game uses, by resource path; an empty path falls back to the template
/// under "Tavric/Toast Default". Authored as "Tavric/ToastSystem/Toast_Setting".
/// </summary>
public sealed class ToastSetting : ScriptableObject
{
    public const string ResourcePath = "Tavric/ToastSystem/Toast_Setting";

    static ToastSetting? instance;

    public string m_toastSingle = string.Empty;
    public string m_toastMultiple = string.Empty;
    public string m_toastFlyUp = string.Empty;

    /// <summary>The settings, loaded on first use; null while the asset is missing.</summary>
    public static ToastSetting? Instance => instance ??= Resources.Load<ToastSetting>(ResourcePath);

    /// <summary>Drops the loaded setting, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;
}
