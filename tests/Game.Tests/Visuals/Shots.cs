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
}
