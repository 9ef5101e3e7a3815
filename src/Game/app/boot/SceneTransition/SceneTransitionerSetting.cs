using Engine;

namespace Tavric.SceneTransitionerSystem;

/// <summary>The transitioner settings asset: which template the default transitioner is made from.</summary>
public sealed class SceneTransitionerSetting
{
    public const string ResourcePath = "Tavric/SceneTransitionerSystem/SceneTransitionerSetting";

    static SceneTransitionerSetting? m_instance;

    /// <summary>The template of the default transitioner.</summary>
    public SceneTransitioner? m_default;

    /// <summary>The settings asset, kept once found; null (looked for again next time) when there is none.</summary>
    public static SceneTransitionerSetting? Instance => m_instance ??= Resources.Load<SceneTransitionerSetting>(ResourcePath);

    /// <summary>Forgets the asset, when a host ends.</summary>
    internal static void ResetStatics() => m_instance = null;
}
