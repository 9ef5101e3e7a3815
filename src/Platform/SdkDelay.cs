namespace Platform;

/// <summary>The real-time latency of a stand-in SDK's worker.</summary>
internal static class SdkDelay
{
    public static Task Wait(float seconds) => seconds > 0f ? Task.Delay(TimeSpan.FromSeconds(seconds)) : Task.CompletedTask;
}
