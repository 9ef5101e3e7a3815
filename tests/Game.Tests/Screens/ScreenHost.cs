/*
 * Gives screen tests a running engine with the few game objects that screens lean on. Start clears
 * the statics, makes the data folder, boots a scene holding only a camera, logs in to the save,
 * and then adds the level manager, board and canvas before stepping one frame. Tests put templates
 * on the canvas with Place, arrange the board with FillBoard and move time on with Step. Dispose
 * takes things down in the order host, statics, folder.
 */
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CheatSystem;
using Engine;
using Game.Tests.GameState;
using Game.Tests.Platform;
using GameConfigSystem;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.LocalizationSystem;
using Tavric.RxSystem;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>
/// A host on a fresh data folder with the screens' templates, a level manager, a merge board and a
/// screen canvas ("UI") on the 1080x1920 reference to put screen parts on. Headless by default, or a real
/// window (under Xvfb) for pictures. Statics the screens touch are reset around it.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    const string SceneName = "Screen Test Scene";

    readonly TempDataFolder folder;

    ScreenHost(TempDataFolder folder, EngineHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public EngineHost Host { get; }

    /// <summary>
    /// Filled in by Start after construction, as are Board and Canvas, because they can only be
    /// created once the host has booted.
    /// </summary>
    public LevelManager Manager { get; private set; } = null!;

    public BattleBoardManager Board { get; private set; } = null!;

    public RectTransform Canvas { get; private set; } = null!;

    public static ScreenHost Start(bool window = false)
    {
        ResetStatics();
        // Must come before the boot and the login, since its constructor points the engine's
        // persistent data path at the new folder.
        var folder = new TempDataFolder();
        SceneManager.RegisterScene(SceneName, () => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        // The filter admits only hooks declared by the listed types. A screen that depends on
        // another type's hook, for its template for instance, needs that type added here.
        var options = new HostOptions
        {
            FrameDelta = 1f / 50f,
            Title = "Screens",
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(Tavric.SaveGameSystem.SaveGame) ||
                m.DeclaringType == typeof(GameConfigLibrary) || m.DeclaringType == typeof(CharacterPrefabs) ||
                m.DeclaringType == typeof(BoardPrefabs) || m.DeclaringType == typeof(LibraryTemplates) ||
                m.DeclaringType == typeof(DebugAccessTemplates) || m.DeclaringType == typeof(CheatTemplates) ||
                m.DeclaringType == typeof(ToastTemplates) || m.DeclaringType == typeof(LocalizationManager),
        };
        var host = window ? EngineHost.CreateWindow(options) : EngineHost.CreateHeadless(options);
        host.Boot(SceneName);
        Tavric.SaveGameSystem.SaveGame.Login();
        // Installed after ResetStatics, which resets the game links. The phase is written in full
        // because the plain name GameState would mean the Game.Tests.GameState namespace here.
        LevelFlowStub.Install(LevelSystem.GameState.Merge);
        var screens = new ScreenHost(folder, host);
        screens.Manager = new GameObject("Level Manager").AddComponent<LevelManager>();
        screens.Board = EngineObject.Instantiate(Resources.Load<GameObject>(BoardPrefabs.BoardPath)!).GetComponent<BattleBoardManager>()!;
        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        screens.Canvas = canvas.GetComponent<RectTransform>()!;
        host.Step();
        return screens;
    }

    /// <summary>A clone of the template at <paramref name="path"/> on the canvas, at a point of the reference screen (from its centre).</summary>
    public T Place<T>(string path, Vector2 position)
        where T : Component
    {
        var clone = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, Canvas.transform);
        var rect = clone.GetComponent<RectTransform>()!;
        // With both anchors at the canvas centre, anchoredPosition is an offset from that centre,
        // so (0, 0) puts the pivot in the middle.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f);
        rect.anchoredPosition = position;
        // T has to sit on the template's root object; a component on a child is not found, and the
        // caller would get null.
        return clone.GetComponent<T>()!;
    }

    /// <summary>Fills the player's cells, leaving <paramref name="free"/> of them empty.</summary>
    public void FillBoard(int free)
    {
        var cells = Board.mergeCells;
        // Fills from the first cell, so the untouched ones are the last: 15 cells with 3 free
        // fills indices 0 to 11. Those last cells are not cleared, so they are empty only if they
        // were before. A free count of the board's size or more fills nothing.
        for (var i = 0; i < cells.Count - free; i++)
            cells[i].SetCellInfo(new DataSystem.MergeBoardData.CellInfo(CharacterType.Melee, 0), false);
    }

    /// <summary>
    /// Both type and level must match exactly; the characters placed by FillBoard are Melee at
    /// level 0.
    /// </summary>
    public int CharactersOnBoard(CharacterType type, int level)
    {
        var n = 0;
        foreach (var cell in Board.mergeCells)
        {
            if (cell.characterType == type && cell.characterLevel == level)
                n++;
        }

        return n;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The host goes first, while the statics its objects may use are still in place. The
        // folder goes last, so that its files are no longer in use when it is deleted.
        Host.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    /// <summary>
    /// Runs before and after each host, because static state outlives a test and would otherwise
    /// carry over into the next one.
    /// </summary>
    static void ResetStatics()
    {
        Tavric.SaveGameSystem.SaveGame.ResetForTests();
        TavricRx.ResetForTests();
        Tables.Reset();
        InputGolden.ResetForTests();
        GameLinks.Reset();
        ViewManager.ResetForTests();
        AdsManager.ResetForTests();
        DebugAccessSetting.ResetForTests();
        ToastSetting.ResetForTests();
    }
}
