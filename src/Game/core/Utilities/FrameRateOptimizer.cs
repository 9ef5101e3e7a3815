using Engine;

namespace Tavric.Utilities;

/// <summary>
/// Sets the target frame rate to the common display rate that matches the display (3 Hz tolerance); a
/// display that reports no rate yet gets the common 60.
/// </summary>
public static class FrameRateOptimizer
{
    const int RateWhenUnknown = 60;
    static readonly List<int> listRefreshRate = [30, 60, 75, 90, 120, 140, 144, 160, 165, 180, 200, 240];

    public static void Optimize()
    {
        var refreshRate = Screen.currentRefreshRate;
        if (refreshRate == 0)
        {
            Debug.LogError("Refresh Rate is zero, please wait a frame to get refresh rate");
            Application.targetFrameRate = RateWhenUnknown;
            return;
        }

        var target = CalculateAppropriateFrameRate();
        Application.targetFrameRate = target;
        Debug.Log("Refresh Rate: " + refreshRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Debug.Log("TargetFrameRate: " + target.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static int CalculateAppropriateFrameRate()
    {
        var refreshRate = Screen.currentRefreshRate;
        foreach (var rate in listRefreshRate)
        {
            if (refreshRate <= rate + 3)
                return rate;
        }

        return refreshRate;
    }
}
