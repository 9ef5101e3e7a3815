using System.Numerics;
using Engine;
using Game.Tests.GameState;
using Game.Tests.Platform;
using Game.Tests.Services;
using GameConfigSystem;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.RxSystem;
using Tavric.ViewAnimSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>
/// A game scene cut down to its screens: the UI root from its template over a level manager and a level
/// controller, on a fresh data folder with the dispatcher, save, settings and UI hooks. Headless by
/// default; with a window (under Xvfb) for pictures. Frames are 1/64 s.
/// </summary>
internal sealed class ScreensHost : IDisposable
{
    public const float FrameDelta = 1f / 64f;
    const string SceneName = "Screens Test Scene";

    readonly TempDataFolder folder;

    ScreensHost(TempDataFolder folder, EngineHost host, UIController hub, RecordingAnalyticsService analytics)
    {
        this.folder = folder;
        Host = host;
        Hub = hub;
        Analytics = analytics;
    }

    /// <summary>The events the screens sent.</summary>
    public RecordingAnalyticsService Analytics { get; }

    public EngineHost Host { get; }

    public UIController Hub { get; }

    public LevelUI Level => Hub.LevelUI!.GetComponent<LevelUI>()!;

    public LevelWinUI LevelEnd => Hub.LevelWinUI!.GetComponent<LevelWinUI>()!;

    /// <summary>Boots the game UI over a small scene; <paramref name="hub"/> may change the hub before its first frame (a build without some popup).</summary>
    public static ScreensHost Start(bool window = false, Action? build = null, Action<UIController>? hub = null)
    {
        ResetStatics();
        var folder = new TempDataFolder();
        RecordingAnalyticsService? analytics = null;
        SceneManager.RegisterScene(SceneName, () =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.transform.position = new Vector3(0f, 8f, -10f);
            camera.transform.rotation = Rotation.Euler(30f, 0f, 0f);
            new GameObject("Level Manager").AddComponent<LevelManager>();
            new GameObject("Level Controller").AddComponent<LevelController>();
            analytics = new GameObject("Recorder").AddComponent<RecordingAnalyticsService>();
            ServicesHost.AddAnalytics(analytics);
            build?.Invoke();
        });
        var options = GameHost.Options with
        {
            FrameDelta = FrameDelta,
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(Tavric.SaveGameSystem.SaveGame) ||
                m.DeclaringType == typeof(GameConfigLibrary) || m.DeclaringType == typeof(GameUITemplates) ||
                m.DeclaringType == typeof(CharacterSystem.CharacterPrefabs) || m.DeclaringType == typeof(LibraryTemplates) ||
                m.DeclaringType == typeof(DebugAccessTemplates) || m.DeclaringType == typeof(PopupTemplates),
        };
        var host = window ? EngineHost.CreateWindow(options) : EngineHost.CreateHeadless(options);
        host.Boot(SceneName);
        Tavric.SaveGameSystem.SaveGame.Login();
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(GameUITemplates.GameUIPath)!);
        hub?.Invoke(root.GetComponent<UIController>()!);
        host.Step();
        return new ScreensHost(folder, host, root.GetComponent<UIController>()!, analytics!);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(float seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>Presses and releases the mouse over a screen point (pixels, bottom-left origin).</summary>
    public void Tap(Vector2 screenPoint)
    {
        Host.Input.SetMousePosition(screenPoint);
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Taps the middle of a control, as a player would.</summary>
    public void Tap(Component control) => Tap(CentreOf(control));

    public static Vector2 CentreOf(Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        control.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    static void ResetStatics() => GameStatics.Reset();
}
