/*
 * Boots a headless engine with a chosen refresh rate, runs the optimizer once, and checks both the
 * target frame rate and the exact messages logged.
 */
using Engine;
using Tavric.Utilities;

namespace Game.Tests.Core;

public sealed class FrameRateOptimizerTests
{
    /// <summary>
    /// The cases sit on both sides of each edge: 33 is 3 above 30 and still takes it, while 34
    /// moves up to 60. 143 takes 140 although 144 is nearer, because the lower rate is met first.
    /// </summary>
    [Theory]
    [InlineData(24, 30)]
    [InlineData(33, 30)]
    [InlineData(34, 60)]
    [InlineData(50, 60)]
    [InlineData(59, 60)]
    [InlineData(60, 60)]
    [InlineData(63, 60)]
    [InlineData(64, 75)]
    [InlineData(90, 90)]
    [InlineData(120, 120)]
    [InlineData(143, 140)]
    [InlineData(144, 144)]
    [InlineData(165, 165)]
    [InlineData(243, 240)]
    [InlineData(244, 244)]
    public void The_target_is_the_first_common_rate_within_3_Hz(int refreshRate, int expected)
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options with { RefreshRate = refreshRate });
        using var log = Debug.Capture();

        FrameRateOptimizer.Optimize();

        Assert.Equal(expected, Application.targetFrameRate);
        Assert.Equal(["Refresh Rate: " + refreshRate, "TargetFrameRate: " + expected], log.Messages(LogType.Info));
    }

    [Fact]
    public void A_zero_refresh_rate_logs_an_error_and_targets_60()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options with { RefreshRate = 0 });
        using var log = Debug.Capture();
        // A start value other than 60 proves that Optimize wrote the target itself.
        Application.targetFrameRate = 42;

        FrameRateOptimizer.Optimize();

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(["Refresh Rate is zero, please wait a frame to get refresh rate"], log.Messages(LogType.Error));
    }
}
