using Engine;
using Platform;
using Platform.Firebase;

namespace Game.Tests.Platform;

public sealed class PlatformCallLogTests
{
    [Fact]
    public void Calls_from_many_threads_all_land_as_whole_lines()
    {
        using var folder = new TempDataFolder();

        Parallel.For(0, 400, i => PlatformCallLog.Record("test", "Call", ("i", i), ("text", "line \"" + i + "\"\n")));

        var calls = PlatformCallLog.ReadAll("test");
        Assert.Equal(400, calls.Count);
        Assert.Equal(Enumerable.Range(0, 400), calls.Select(c => int.Parse(c.Arg("i")!)).Order());
        Assert.Equal(400, File.ReadAllLines(PlatformCallLog.FilePath).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_throw_at_the_caller()
    {
        using var folder = new TempDataFolder();
        var blocker = System.IO.Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        Application.SetPersistentDataPath(blocker);
        using var log = Debug.Capture();

        PlatformCallLog.Record("test", "Call", ("value", 1));

        Assert.True(log.Contains(LogType.Warning, "Platform call log: could not record test.Call"));
    }

    [Theory]
    [InlineData("token")]
    [InlineData("registrationToken")]
    [InlineData("apiKey")]
    [InlineData("dev_key")]
    [InlineData("clientSecret")]
    [InlineData("PASSWORD")]
    [InlineData("db_pwd")]
    [InlineData("sessionKey")]
    [InlineData("Authorization")]
    [InlineData("Set-Cookie")]
    [InlineData("userCredentials")]
    public void Arguments_named_as_credentials_are_redacted(string name)
    {
        using var folder = new TempDataFolder();

        PlatformCallLog.Record("test", "Call", (name, "s3cr3t-value"), ("values", new Dictionary<string, string> { [name] = "s3cr3t-value", ["plain"] = "kept" }));

        var text = File.ReadAllText(PlatformCallLog.FilePath);
        Assert.DoesNotContain("s3cr3t-value", text);
        Assert.Contains("kept", text);
        Assert.Equal("[redacted]", PlatformCallLog.ReadAll("test").Single().Arg(name));
    }

    [Theory]
    [InlineData("https://user:hunter2@example.com/page", "https://example.com/page")]
    [InlineData("https://example.com/p?id=7&access_token=hunter2&x=1", "https://example.com/p?id=7&access_token=[redacted]&x=1")]
    [InlineData("https://example.com/p?Auth=hunter2", "https://example.com/p?Auth=[redacted]")]
    [InlineData("https://example.com/p?id=7", "https://example.com/p?id=7")]
    [InlineData("not an address hunter2x", "not an address hunter2x")]
    public void Logged_addresses_lose_their_login_and_secret_query_values(string address, string logged)
    {
        using var folder = new TempDataFolder();

        PlatformCallLog.Record("test", "Open", ("url", address), ("list", new[] { address }));

        var call = PlatformCallLog.ReadAll("test").Single();
        Assert.Equal(logged, call.Arg("url"));
        Assert.Equal("[" + System.Text.Json.JsonSerializer.Serialize(logged) + "]", call.Arg("list"));
        if (!logged.Contains("hunter2", StringComparison.Ordinal))
            Assert.DoesNotContain("hunter2", File.ReadAllText(PlatformCallLog.FilePath));
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_cap_and_reads_back_both_halves()
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(PlatformCallLog.SettingsSection, new CallLogSettings { maxBytes = 2000 });

        for (var i = 0; i < 60; i++)
            PlatformCallLog.Record("test", "Call", ("i", i));

        Assert.True(new FileInfo(PlatformCallLog.FilePath).Length <= 2000);
        Assert.True(new FileInfo(PlatformCallLog.RolledFilePath).Length <= 2000);
        var kept = PlatformCallLog.ReadAll("test").Select(c => int.Parse(c.Arg("i")!)).ToList();
        Assert.Equal(59, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        Assert.True(kept.Count < 60);
    }

    [Fact]
    public async Task The_push_registration_token_reaches_the_handler_but_never_the_log()
    {
        using var folder = new TempDataFolder();
        var received = new TaskCompletionSource<(string token, int thread)>();

        FirebaseMessaging.TokenReceived += (_, e) => received.TrySetResult((e.Token, Environment.CurrentManagedThreadId));

        var (token, thread) = await received.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.DoesNotContain(token, File.ReadAllText(PlatformCallLog.FilePath));
        Assert.Contains(PlatformCallLog.ReadAll(FirebaseMessaging.Sdk), c => c.Call == "TokenDelivered");
    }

    [Fact]
    public void Values_that_JSON_cannot_hold_are_kept_as_text()
    {
        using var folder = new TempDataFolder();

        PlatformCallLog.Record("test", "Call", ("nan", double.NaN), ("list", new object?[] { 1, null, "a" }), ("amount", 150.9m));

        var call = PlatformCallLog.ReadAll("test").Single();
        Assert.Equal("NaN", call.Arg("nan"));
        Assert.Equal("[1,null,\"a\"]", call.Arg("list"));
        Assert.Equal("150.9", call.Arg("amount"));
    }
}
