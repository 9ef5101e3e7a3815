using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Boot;

/// <summary>Weeks of play with quits and relaunches: nothing on disk grows with the levels, nothing is lost, nothing new is logged as wrong.</summary>
public sealed class LongSessionTests(ITestOutputHelper output)
{
    /// <summary>
    /// What the game logs by design in this session: the engine's analytics refuses every user property,
    /// the mediation network (scripted here to fill nothing) reports each load it could not fill, and it
    /// answers no native ads.
    /// </summary>
    static readonly string[] ExpectedProblems =
    [
        "EngineAnalyticsService do not support user property: ",
        "AppLovin interstitial load failed(204): No fill",
        "AppLovin appOpen load failed(204): No fill",
        "AppLovin rewarded load failed(204): No fill",
        "AppLovin banner load failed(204): No fill",
        "AdsService - Not code for Native ads: applovin",
    ];

    /// <summary>The sample campaigns' media: four pictures and one clip over three campaigns.</summary>
    const int CampaignMedia = 6;

    [Fact]
    public void Forty_levels_over_four_relaunches_and_four_days_keep_the_saves_bounded_by_days_lose_nothing_and_log_nothing_new()
    {
        using var session = LongSession.Start();
        var rows = session.Run(40);
        output.WriteLine(SessionRow.Header);
        foreach (var row in rows)
            output.WriteLine(row.ToString());

        Assert.Empty(session.Lost);
        Assert.DoesNotContain(session.Problems(), p => !Array.Exists(ExpectedProblems, e => p.Message.StartsWith(e.Replace("204", "#", StringComparison.Ordinal), StringComparison.Ordinal)));
        Assert.True(session.FreeSpins >= 2, "the free spin came round " + session.FreeSpins + " times");
        Assert.Equal(1, session.ConsentAsked);

        // Levels add no save file; each day played adds its own record of the day's coins (two files), and only that.
        var first = rows[0];
        foreach (var row in rows)
        {
            var days = row.Day - first.Day + 1;
            Assert.InRange(row.Files.SaveFiles, first.Files.SaveFiles, first.Files.SaveFiles + 2 * days);
            Assert.InRange(row.Files.SaveBytes, first.Files.SaveBytes - 64, first.Files.SaveBytes + 64 + 192 * days);
            Assert.InRange(row.Files.Other("VantlyCrossAdv").Files, 0, CampaignMedia);
        }
    }
}
