using Engine;
using Tavric.LocalizationSystem;
using Tavric.ToastSystem;

namespace Game.Tests.Text;

/// <summary>
/// A game test host with the dispatcher and the stock toast template; with <c>setLanguage</c> it also runs
/// the localisation start-up, which picks the default language from the authored setting.
/// </summary>
internal sealed class TextHost : IDisposable
{
    public const string SceneName = "Text Test Scene";
    public const string OtherSceneName = "Text Other Scene";

    readonly GameTestHost test;

    TextHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    public static TextHost Start(bool setLanguage = true)
    {
        SceneManager.RegisterScene(OtherSceneName, () => { });
        Type[] hooks = setLanguage ? [typeof(TavricRx), typeof(ToastTemplates), typeof(LocalizationManager)] : [typeof(TavricRx), typeof(ToastTemplates)];
        return new TextHost(GameTestHost.Start(SceneName, hooks: hooks));
    }

    public void Dispose() => test.Dispose();
}
