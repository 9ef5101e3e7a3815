/*
 * Opens the reward popups one after another in a single windowed scene, saves a picture of each in
 * a chosen state, and then checks that the pictures are not blank. Show creates a popup from its
 * template, opens it and lets it draw before the test poses it. Each popup but the last is
 * switched off before the next one opens, so that it does not appear in a later picture. The check
 * is coarse and proves only that something was drawn, not that the layout is right.
 */
using DataSystem.KeyCollectedData;
using Engine;
using Game.Tests.Visuals;
using LevelSystem;
using Tavric.ViewAnimSystem;
using TestSupport;
using UI;

namespace Game.Tests.Popups;

/// <summary>The reward popups in the real window: the wheel mid-spin, the lucky box half opened, the coin gift with and without a toast, and the rate popup.</summary>
public class PopupScreenshotTests
{
    const string SceneName = "Popup Screenshot Scene";

    [WindowFact]
    public void The_reward_popups_look_right_on_screen()
    {
        VirtualDisplay.Ensure();
        // Pictures are picked by index and not in the order taken: the toast picture, index 4, is
        // captured before the rate popup, index 3.
        var shots = new[] { "popup-spin", "popup-lucky-box", "popup-coin-gift", "popup-rate", "popup-coin-gift-toast" }.Select(Shots.PathFor).ToArray();
        using (var test = GameTestHost.Start(SceneName, () => new GameObject("Level Manager").AddComponent<LevelManager>(), GameTestHost.DispatcherAndSave, window: true))
        {
            var host = test.Host;
            RenderSettings.skyColor = Color.FromHex("#5AB9EA");
            Tavric.SaveGameSystem.SaveGame.Login();
            PopupTemplates.Register();
            host.Step(2);

            var spin = Show<LuckySpinUI>(host, PopupTemplates.LuckySpinPath);
            spin.Spin();
            // Stops at 40 percent of the turn, counted at 60 frames a second; a 5 s spin would be
            // caught after 120 frames.
            host.Step((int)(spin.spinDuration * 60f * 0.4f));
            Assert.True(host.CaptureScreenshot(shots[0]));
            spin.gameObject.SetActive(false);

            // Opening a chest costs a key, so the keys are granted before the box is shown.
            KeyCollectedDI.PlusKey(3);
            var box = Show<LuckyBoxUIManager>(host, PopupTemplates.LuckyBoxPath);
            box.listBox[1].ButtonBox_OnOpen();
            box.listBox[4].ButtonBox_OnOpen();
            host.Step(10);
            Assert.True(host.CaptureScreenshot(shots[1]));
            box.gameObject.SetActive(false);

            var gift = Show<CoinGiftUIManager>(host, PopupTemplates.CoinGiftPath);
            // The amount and its label are set by hand so that the picture does not depend on the
            // current prices.
            gift.coinReceive = 4050f;
            gift.textCoin!.text = "4.05K";
            host.Step(2);
            Assert.True(host.CaptureScreenshot(shots[2]));
            Tavric.ToastSystem.ToastMultiple.Show("Ads not available now, please try again later");
            host.AdvanceSeconds(0.5f);
            Assert.True(host.CaptureScreenshot(shots[4]));
            host.AdvanceSeconds(3f);
            gift.gameObject.SetActive(false);

            var rate = Show<PopupRateManager>(host, PopupTemplates.RatePopupPath);
            rate.ButtonStar_Onclick(rate.listButtonStar[3]);
            host.Step(150);
            Assert.True(host.CaptureScreenshot(shots[3]));
        }

        // An empty frame has very few colours, so more than 20 distinct ones is taken as proof
        // that a popup was drawn.
        foreach (var shot in shots)
            Assert.True(Png.Read(shot).DistinctColours() > 20, shot + " looks flat");
    }

    static T Show<T>(EngineHost host, string path)
        where T : Component
    {
        var root = Component.Instantiate(Resources.Load<GameObject>(path)!);
        // One frame passes before opening and two after it, so the new objects have been through a
        // frame before OpenInstant and the opened popup has been drawn before the caller changes
        // it.
        host.Step();
        root.GetComponent<ViewAnim>()!.OpenInstant();
        host.Step(2);
        return root.GetComponent<T>()!;
    }
}
