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

    [Theory]
    [InlineData("http://example.com/game", "http://example.com/game")]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.towerstack", "https://play.example.com/store/apps/details?id=com.example.towerstack")]
    [InlineData("sms:+15550100?body=Meet%20me%20at%20level%2012", null)]
    [InlineData("market://details?id=com.example.towerstack", null)]
    [InlineData("itms-apps://apps.apple.com/app/id1234567890", null)]
    [InlineData("tel:+15550100", null)]
    [InlineData("javascript:alert(document.cookie)", null)]
    [InlineData("file:///etc/passwd", null)]
    public void Only_web_addresses_open_and_any_other_link_is_refused_by_its_scheme_alone(string address, string? opened)
    {
        using var log = Debug.Capture();

        Application.OpenURL(address);

        Assert.Equal(opened == null ? [] : [opened], Application.OpenedUrls);
        if (opened != null)
            return;
        var scheme = address[..(address.IndexOf(':') + 1)];
        Assert.Equal(["OpenURL refused a non-web address: " + scheme], log.Entries.Select(e => e.Message));
    }
}
