/*
 * Checks which font a starting host ends up with, and how often it complains when the file is
 * missing. The default font path is static state set before any host exists, so each case sets it
 * first, starts two hosts one after the other, then reads the captured log.
 */
using Engine;

namespace Engine.Tests.UI;

/// <summary>The UI font at a host's start: the shipped file, or one clear warning when text falls back to raylib's built-in font.</summary>
public sealed class FontFallbackTests : IDisposable
{
    /// <summary>
    /// Runs after each case, so a path to a missing file does not leak into later tests that use
    /// the default font.
    /// </summary>
    public void Dispose() => Font.UseDefaultFile(null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_starts_with_the_shipped_font_or_warns_once_that_text_falls_back(bool shipped)
    {
        // A fresh GUID in the folder name means the path cannot exist by chance, while the file
        // name stays the usual one.
        var missing = Path.Combine(Path.GetTempPath(), "no-font-" + Guid.NewGuid().ToString("N"), "Inter-Bold.ttf");
        Font.UseDefaultFile(shipped ? null : missing);
        using var log = Debug.Capture();

        using (EngineHost.CreateHeadless())
        {
        }

        // The second start shows that the warning is given once for both hosts, not once per host.
        using (EngineHost.CreateHeadless())
        {
        }

        Assert.Equal(!shipped, Font.Default.isFallback);
        var warnings = log.Entries.Where(e => e.Type == LogType.Warning && e.Message.Contains("raylib's built-in font", StringComparison.Ordinal)).ToList();
        Assert.Equal(shipped ? 0 : 1, warnings.Count);
        if (!shipped)
            Assert.Contains(missing, warnings[0].Message);
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Error);
    }
}
