/*
 * Checks the user agent that WebRequest sends, without touching the network. A Recorder replaces
 * the static HTTP handler for the length of each case, stores the header and answers at once.
 */
using System.Net;
using Engine;

namespace Engine.Tests;

/// <summary>What a web request tells the server about the application that sends it.</summary>
public sealed class WebRequestTests : IDisposable
{
    readonly Recorder recorder = new();

    public WebRequestTests() => WebRequest.UseHandler(recorder);

    public void Dispose()
    {
        // The shared handler is put back before the recorder is disposed, so no later request can
        // reach a disposed handler.
        WebRequest.UseHandler(null);
        recorder.Dispose();
    }

    [Theory]
    [InlineData("Crowd Clash", "com.tavric.crowdclash", "CrowdClash/1.0.0")]
    [InlineData("Tool", "org.example.tool", "Tool/1.0.0")]
    [InlineData("  ", "org.example.blank", "org.example.blank/1.0.0")]
    public void The_user_agent_is_the_hosts_product_and_version(string product, string identifier, string expected)
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Identity = new AppIdentity(product, identifier, "ua-test", "UA_TEST_DATA_DIR", "UA_TEST_CONTENT_DIR") });

        var request = WebRequest.Get("https://example.com/ping");
        // The request completes without the host being stepped; the time limit turns a hang into a
        // failure.
        Assert.True(SpinWait.SpinUntil(() => request.isDone, TimeSpan.FromSeconds(10)), "the request never ended");

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(expected, recorder.UserAgent);
    }

    sealed class Recorder : HttpMessageHandler
    {
        public string? UserAgent { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Stored before the reply is returned, so it is set by the time the request reports
            // success.
            UserAgent = request.Headers.UserAgent.ToString();
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") });
        }
    }
}
