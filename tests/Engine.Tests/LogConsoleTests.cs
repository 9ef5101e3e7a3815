/*
 * Redirects the console to string writers, logs one message of each kind, and checks the stream,
 * time stamp, prefix and text of the resulting line.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Engine.Tests;

public sealed class LogConsoleTests
{
    [Theory]
    [InlineData(LogType.Info, false, "[info] ")]
    [InlineData(LogType.Warning, true, "[warn] ")]
    [InlineData(LogType.Error, true, "[error] ")]
    public void A_console_line_starts_with_the_time_of_day_and_only_information_goes_to_standard_output(LogType type, bool toErrors, string prefix)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // The console streams are shared by the whole process, so they are kept here and restored
        // in the finally block even when an assertion fails.
        var (oldOutput, oldErrors) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            var before = DateTime.Now;
            switch (type)
            {
                case LogType.Info:
                    Debug.Log("<color=red>ready</color>");
                    break;
                case LogType.Warning:
                    Debug.LogWarning("<color=red>ready</color>");
                    break;
                default:
                    Debug.LogError("<color=red>ready</color>");
                    break;
            }

            // Trimming removes the line ending, which could otherwise end up in the last group of
            // the pattern.
            var line = (toErrors ? errors : output).ToString().TrimEnd();
            Assert.Empty((toErrors ? output : errors).ToString());
            var match = Regex.Match(line, @"^(\d\d):(\d\d):(\d\d)\.(\d{3}) (.*)$");
            Assert.True(match.Success, line);
            // The colour tags are expected to be gone from the console text.
            Assert.Equal(prefix + "ready", match.Groups[5].Value);
            var stamp = new TimeSpan(0, int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value), int.Parse(match.Groups[4].Value));
            // A stamp taken just before midnight may read as the next day's first second.
            var apart = (stamp - before.TimeOfDay).Duration();
            // For example, 23:59:59.900 and 00:00:00.100 lie almost 24 hours apart as times of
            // day, which the second condition accepts.
            Assert.True(apart < TimeSpan.FromSeconds(5) || apart > TimeSpan.FromHours(23), $"stamp {stamp}, clock {before.TimeOfDay}");
        }
        finally
        {
            Console.SetOut(oldOutput);
            Console.SetError(oldErrors);
        }
    }
}
