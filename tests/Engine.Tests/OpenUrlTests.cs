using Engine;

namespace Engine.Tests;

public sealed class OpenUrlTests : HostTest
{
    [Theory]
    [InlineData("https://player:hunter2@example.com/shop?item=1", "OpenURL: https://example.com/shop?item=1")]
    [InlineData("https://example.com/shop", "OpenURL: https://example.com/shop")]
    [InlineData("ftp://player:hunter2@example.com/", "OpenURL refused a non-web address: ftp:")]
    public void OpenURL_logs_the_address_without_its_login(string address, string logged)
    {
        using var log = Debug.Capture();

        Application.OpenURL(address);

        Assert.Contains(log.Entries, e => e.Message == logged);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));
    }
}
