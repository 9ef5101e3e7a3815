/*
 * Walks one running game through its screens in a real window and saves a picture of each for a
 * person to look at. The order matters, because every screen is opened on the state left by the
 * one before and must be closed or finished first. The waits choose the moment of each picture,
 * some after an animation and some in the middle of it. After the window is closed, the saved
 * files are read back for a coarse check that something was drawn.
 */
using CharacterSystem;
using DataSystem.Money;
using Engine;
using Game.Tests.Visuals;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>Pictures of each game screen in the real window, over a plain sky, for a look at 540x960.</summary>
public class GameScreenPictureTests
{
    [WindowFact]
    public void Every_screen_draws_over_the_scene()
    {
        // The display must exist before the host opens its window.
        VirtualDisplay.Ensure();
        var shots = new List<string>();
        using (var screens = ScreenHost.StartGameUI(window: true))
        {
            RenderSettings.skyColor = Color.FromHex("#5AB9EA");
            MoneyDI.Coin.Plus(1250m);
            // The coins were added after the screen was built, so it is reset to draw from the
            // current state.
            screens.Level.ResetUI();
            screens.Seconds(0.6f);
            shots.Add(Take(screens, "screen-level-wait"));

            screens.Hub.ShowMergeUI();
            screens.Step(2);
            shots.Add(Take(screens, "screen-level-merge"));

            CheatDI.CheatStatus = true;
            screens.Step(2);
            shots.Add(Take(screens, "screen-level-debug"));
            // Debug mode is switched off again so that its controls do not appear in the later
            // pictures.
            CheatDI.CheatStatus = false;

            screens.Hub.OpenLibrary();
            screens.Seconds(0.6f);
            shots.Add(Take(screens, "screen-library"));
            screens.Hub.CloseLibrary();
            screens.Seconds(0.6f);

            screens.Hub.OnKeyCollected(1);
            // A short wait catches the indicator while it is up; the two seconds after the picture
            // let it go away.
            screens.Seconds(0.32f);
            shots.Add(Take(screens, "screen-key-indicator"));
            screens.Seconds(2f);

            screens.Hub.OnFailedLevel();
            screens.Seconds(0.5f);
            shots.Add(Take(screens, "screen-level-failed"));
            screens.Hub.levelFailedUI!.CloseInstant();

            screens.Hub.OnUnlockNewCharacter(CharacterType.Range, 4, 37.4f, 812.5f);
            screens.Seconds(0.5f);
            shots.Add(Take(screens, "screen-new-character"));
            screens.Hub.CloseUnlockNewCharacterUI();
            screens.Seconds(0.5f);

            screens.Hub.OnLevelFinished(true, 5, 1650f);
            screens.Seconds(3f);
            shots.Add(Take(screens, "screen-level-win"));
            screens.LevelEnd.ButtonNoThanks_OnClick();
            // The coin fly takes more than three seconds, so this picture falls in the middle of
            // it. The four seconds that follow let it end before the next result opens.
            screens.Seconds(0.45f);
            shots.Add(Take(screens, "screen-level-win-fly"));
            screens.Seconds(4f);

            screens.Hub.OnLevelFinished(false, 5, 330f);
            screens.Seconds(0.5f);
            shots.Add(Take(screens, "screen-level-lose"));
        }

        // A blank or single-colour picture has only a few distinct colours. More than 20 shows
        // that something was drawn, not that it looks right.
        foreach (var shot in shots)
            Assert.True(Png.Read(shot).DistinctColours() > 20, shot + " looks flat");
    }

    static string Take(ScreenHost screens, string name)
    {
        var path = Shots.PathFor(name);
        Assert.True(screens.Host.CaptureScreenshot(path));
        return path;
    }
}
