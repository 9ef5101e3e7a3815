using TestSupport;

namespace Game.Tests.Visuals;

/// <summary>Where the look tests write their pictures: the temp folder, or CROWDCLASH_KEEP_SHOTS to keep them for a look.</summary>
internal static class Shots
{
    public static string PathFor(string name)
    {
        var keep = Environment.GetEnvironmentVariable("CROWDCLASH_KEEP_SHOTS");
        var folder = string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep;
        return Path.Combine(folder, $"{name}-{Environment.ProcessId}.png");
    }

    /// <summary>The share of the picture (every other pixel each way) whose colour passes <paramref name="test"/>.</summary>
    public static float Share(Png.Image image, Func<int, int, int, bool> test)
    {
        var hits = 0;
        var total = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image.At(x, y);
                total++;
                if (test(r, g, b))
                    hits++;
            }
        }

        return hits / (float)total;
    }
}
