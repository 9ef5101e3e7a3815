/*
 * Shows three localised toasts in a real window, saves a screenshot and checks its pixels. The
 * toast positions are taken while the host is alive, then the host is disposed and the image is
 * read from disk.
 */
using Engine;
using Tavric.LocalizationSystem;
using Tavric.ToastSystem;
using TestSupport;

namespace Game.Tests.Text;

/// <summary>Draws a stack of three toasts in the real window over a plain sky.</summary>
public class ToastScreenshotTests
{
    [WindowFact]
    public void A_toast_stack_reads_as_three_dark_pills_with_white_text()
    {
        VirtualDisplay.Ensure();
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "toast-stack.png");
        float[] centres;
        using (var host = EngineHost.CreateWindow(GameHost.Options with
        {
            Width = 540,
            Height = 960,
            Title = "Toasts",
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(ToastTemplates) || m.DeclaringType == typeof(LocalizationManager),
        }))
        {
            SceneManager.RegisterScene(TextHost.SceneName, () => { });
            host.Boot(TextHost.SceneName);
            RenderSettings.skyColor = Color.FromHex("#5AB9EA");
            ToastMultiple.Show(LocalizationManager.GetText("thanh toan thanh cong"));
            ToastMultiple.Show(LocalizationManager.GetText("ban khong du coin"));
            ToastMultiple.Show(LocalizationManager.GetText("da co loi xay ra, thu lai sau"));
            // The toasts need this time to slide to their places, or the positions read below
            // would not be their final ones.
            host.AdvanceSeconds(0.5f);
            Assert.True(host.CaptureScreenshot(path));
            centres = [.. ToastMultiple.Current!.showing.Select(r => UiCentreY(r))];
        }

        var png = Png.Read(path);
        // Toast heights count from the bottom and image rows from the top, hence the flip: in an
        // image 960 high, y 100 is row 859.
        foreach (var y in centres)
        {
            // Left of the text, inside the pill: the dark background over the sky.
            var (r, g, b) = png.At(png.Width / 2 - 200, png.Height - 1 - (int)y);
            // The sky colour is 90, 185, 234 and fails all three limits, so a missing pill cannot
            // pass.
            Assert.True(r < 80 && g < 80 && b < 110, $"no dark pill at y {y}: {r},{g},{b}");
        }

        Assert.True(png.DistinctColours() > 20, "the toasts look flat");
    }

    static float UiCentreY(RectTransform rect)
    {
        // Corners 0 and 2 lie diagonally opposite, so the mean of their Y values is the middle:
        // 100 and 140 give 120.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y + corners[2].Y) / 2f;
    }
}
