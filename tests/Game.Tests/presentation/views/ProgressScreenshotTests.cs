/*
 * Draws a complete progress bar in a window, saves a screenshot and checks the pixel colours at
 * two points. BuildDemo lays out the canvas and connects the fill, the percent label and the pips
 * to one Progressor, so setting its Progress updates them all. The sparks are separate: the test
 * starts them itself and counts their quads before the capture. The image is read only after the
 * host has been disposed.
 */
using System.Numerics;
using Engine;
using Game.Tests.Visuals;
using Tavric.UI;
using Tavric.UI.ProgressSystem;
using TestSupport;

namespace Game.Tests.Views;

/// <summary>A progress bar with a spark effect at its tip, drawn in the real window between UI elements.</summary>
public class ProgressScreenshotTests
{
    /// <summary>
    /// RegisterScene and Boot must be given the same name. The scene's own builder is empty, so the
    /// demo content comes from BuildDemo.
    /// </summary>
    const string SceneName = "Progress Screenshot Scene";

    [WindowFact]
    public void The_bar_fills_to_its_value_with_sparks_over_it_and_a_label_on_top()
    {
        VirtualDisplay.Ensure();
        var shot = Shots.PathFor("progress-bar");
        // The filter answers false for every hook it is asked about, which keeps load-time hooks
        // out of the picture.
        using (var host = EngineHost.CreateWindow(GameHost.Options with { Title = "Progress", HookFilter = _ => false }))
        {
            RenderSettings.skyColor = Color.FromHex("#3B4A8C");
            SceneManager.RegisterScene(SceneName, () => { });
            host.Boot(SceneName);
            var (bar, sparks) = BuildDemo();
            host.Step(2);
            sparks.StartParticleEmission();
            bar.Progress = 0.7f;
            host.Step(40);
            // One burst is 10 particles, so more than 20 quads shows that emission went on after
            // the first burst and reached the canvas mesh.
            Assert.True(sparks.builtMesh.quadCount > 20, "the sparks did not reach the canvas");
            Assert.True(host.CaptureScreenshot(shot));
        }

        var image = Png.Read(shot);
        // The frame sits at the canvas centre, so half the image height crosses the bar. The fill
        // colour #4CD137 is 76,209,55, which meets both limits.
        var (r, g, b) = image.At(image.Width * 30 / 100, image.Height / 2);
        Assert.True(g > 150 && r < 150, $"the filled part of the bar is not green: {r},{g},{b}");
        // This point lies beyond the fill's tip, where the track colour #2E3768, or 46,55,104,
        // shows through.
        var (er, eg, eb) = image.At(image.Width * 85 / 100, image.Height / 2);
        Assert.True(er < 120 && eg < 120 && eb < 140, $"the empty part of the bar is not dark: {er},{eg},{eb}");
    }

    /// <summary>
    /// The sparks are placed for a bar at 0.7 and do not follow it. The track runs from -415 to
    /// 415, and -415 + 830 * 0.7 = 166 = 830 * 0.2. If the test sets another progress, this offset
    /// must change too.
    /// </summary>
    static (Progressor bar, UIParticleSystem sparks) BuildDemo()
    {
        var root = new GameObject("Demo Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;

        var title = Rect("Title", root.transform, new Vector2(900f, 120f), new Vector2(0f, 200f)).gameObject.AddComponent<Engine.Text>();
        title.text = "LEVEL PROGRESS";
        title.fontSize = 72f;
        title.gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#1C2450");

        // The frame is 30 units larger than the track in both directions, which leaves a 15-unit
        // border around it.
        var frame = Image("Frame", root.transform, new Vector2(860f, 110f), Vector2.Zero, Color.FromHex("#1C2450"));
        var track = Image("Track", frame.transform, new Vector2(830f, 80f), Vector2.Zero, Color.FromHex("#2E3768"));
        var fill = Image("Fill", track.transform, new Vector2(830f, 80f), Vector2.Zero, Color.FromHex("#4CD137"));
        // The target shows progress through the image's fill amount, so the image is cut off from
        // one side instead of being resized.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;

        var bar = frame.gameObject.AddComponent<Progressor>();
        var toFill = fill.gameObject.AddComponent<ProgressTargetImage>();
        toFill.Reset();
        bar.AddProgressTarget(toFill);

        var label = Rect("Percent", frame.transform, new Vector2(300f, 90f), new Vector2(0f, 4f)).gameObject.AddComponent<Engine.Text>();
        label.fontSize = 58f;
        label.gameObject.AddComponent<Outline>().effectColor = Color.FromHex("#1C2450");
        var percent = label.gameObject.AddComponent<ProgressTargetRichText>();
        percent.Reset();
        percent.targetVariable = TargetVariable.Progress;
        // Progress runs from 0 to 1, so 0.7 * 100 makes the label read 70%.
        percent.multiplier = 100f;
        bar.AddProgressTarget(percent);

        var pips = bar.gameObject.AddComponent<ProgressTargetImageChangeColor>();
        pips.fillColor = Color.FromHex("#FFCC2A");
        pips.emptyColor = Color.FromHex("#2E3768");
        // The pips stand at x = -300, -150, 0, 150 and 300. A progress of 0.7 covers 3.5 of the
        // five, and a part-covered pip beyond the first stays unlit, so three light up.
        for (var i = 0; i < 5; i++)
        {
            var pip = Image("Pip " + i, root.transform, new Vector2(90f, 90f), new Vector2(-300f + 150f * i, -170f), Color.white);
            // Replaces the pill sprite that the Image helper sets.
            pip.sprite = SpriteLibrary.circle;
            pips.listImage.Add(pip);
        }

        bar.AddProgressTarget(pips);

        // The sparks sit at the fill's tip, above the track and below the label.
        var tip = Rect("Sparks", track.transform, new Vector2(10f, 10f), new Vector2(830f * 0.2f, 0f));
        // Later siblings draw on top, so index 1 puts the sparks after Fill at index 0. The label
        // is a later child of the frame than the whole track, so it covers them.
        tip.transform.SetSiblingIndex(1);
        var ps = tip.gameObject.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 0.5f;
        ps.burstCount = 10;
        // At 80 a second and 0.7 seconds of life, the rate alone keeps about 56 particles alive
        // once it has run that long, well above the 20 the test asks for.
        ps.rateOverTime = 80f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = 500f;
        ps.startSize = 26f;
        ps.endSizeFactor = 0.3f;
        ps.gravityModifier = 60f;
        ps.upwardBias = 0.7f;
        ps.startColor = Color.FromHex("#FFE066");
        ps.startColorAlt = Color.FromHex("#FF8A3D");
        var sparks = tip.gameObject.AddComponent<UIParticleSystem>();
        sparks.material!.mainTexture = SpriteLibrary.circle;
        sparks.raycastTarget = false;
        return (bar, sparks);
    }

    static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Gives each image the pill sprite; a caller that wants another shape sets it afterwards.
    /// </summary>
    static Image Image(string name, Transform parent, Vector2 size, Vector2 position, Color color)
    {
        var image = Rect(name, parent, size, position).gameObject.AddComponent<Image>();
        image.sprite = SpriteLibrary.pill;
        image.color = color;
        return image;
    }
}
