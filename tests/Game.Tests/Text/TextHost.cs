using Engine;
using Tavric.LocalizationSystem;
using Tavric.RxSystem;
using Tavric.ToastSystem;

namespace Game.Tests.Text;

/// <summary>
/// A headless host with the dispatcher and the stock toast template; with <c>setLanguage</c> it also runs
/// the localisation start-up, which picks the default language from the authored setting.
/// </summary>
internal sealed class TextHost : IDisposable
{
    public const string SceneName = "Text Test Scene";
    public const string OtherSceneName = "Text Other Scene";

    TextHost(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public static TextHost Start(bool setLanguage = true)
    {
        ResetStatics();
        SceneManager.RegisterScene(SceneName, () => { });
        SceneManager.RegisterScene(OtherSceneName, () => { });
        var host = EngineHost.CreateHeadless(GameHost.Options with
        {
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(ToastTemplates)
                || (setLanguage && m.DeclaringType == typeof(LocalizationManager)),
        });
        host.Boot(SceneName);
        return new TextHost(host);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    /// <summary>Clears the dispatcher, the text tables and the toast object between hosts.</summary>
    public static void ResetStatics()
    {
        TavricRx.ResetForTests();
        LocalizationManager.ResetForTests();
        ToastMultiple.ResetForTests();
    }
}
