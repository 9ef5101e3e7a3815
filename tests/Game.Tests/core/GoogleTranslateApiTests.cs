/*
 * Checks the translation client without a network, by giving the static GoogleTranslateAPI a
 * canned message handler before each test and resetting its statics afterwards. A test sets the
 * handler's Reply, calls the client, and then inspects the result, the log and the recorded
 * requests. The cases cover reply parsing, failures, query encoding, lists sent as a single text,
 * and the host setting.
 */
using System.Net;
using System.Text;
using System.Web;
using Engine;
using Tavric.Utilities;

namespace Game.Tests.Core;

public sealed class GoogleTranslateApiTests : IDisposable
{
    readonly CannedService service = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so each one starts with an empty request list;
    /// the Single checks depend on that.
    /// </summary>
    public GoogleTranslateApiTests() => GoogleTranslateAPI.UseHandler(service);

    public void Dispose()
    {
        // Comes before the handler's disposal, because the static class that was given the handler
        // outlives this instance.
        GoogleTranslateAPI.ResetStatics();
        service.Dispose();
    }

    /// <summary>
    /// Only the first entry of a segment counts, and a null one adds nothing: "Hallo ", null and
    /// "Welt" give "Hallo Welt". An empty segment list is a valid, empty translation.
    /// </summary>
    [Theory]
    [InlineData("""[[["A","a",null],["B","b",null]],null,"en"]""", "AB")]
    [InlineData("""[[["Hallo ","Hello "],[null],["Welt","world",null,null,10]]]""", "Hallo Welt")]
    [InlineData("""[[]]""", "")]
    [InlineData("""[[["ü日本\u00e9"]]]""", "ü日本é")]
    public void The_translation_joins_the_first_entry_of_every_segment(string reply, string expected) =>
        Assert.Equal(expected, GoogleTranslateAPI.GetTextTranslatedFromJson(reply));

    /// <summary>
    /// The cases break one level at a time: no JSON, the wrong root, a missing or null segment
    /// list, a string in place of a segment, an empty segment, a number in place of text, and a
    /// missing bracket. A null is accepted as a segment's first entry, but not as the segment list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"sentences":[]}""")]
    [InlineData("[]")]
    [InlineData("[null]")]
    [InlineData("""[["A"]]""")]
    [InlineData("[[[]]]")]
    [InlineData("""[[[5,"x"]]]""")]
    [InlineData("""[[["A"]""")]
    public async Task A_malformed_reply_is_logged_and_fails_the_request(string reply)
    {
        using var log = Debug.Capture();
        service.Reply = _ => Text(reply);

        await Assert.ThrowsAsync<FormatException>(() => GoogleTranslateAPI.TranslateText("en", "de", "hello"));

        Assert.True(log.Contains(LogType.Error, "Translation reply is malformed"));
    }

    [Fact]
    public async Task A_failed_request_is_logged_and_fails_the_task()
    {
        using var log = Debug.Capture();
        service.Reply = _ => new HttpResponseMessage(HttpStatusCode.TooManyRequests);
        await Assert.ThrowsAsync<HttpRequestException>(() => GoogleTranslateAPI.TranslateText("en", "de", "hello"));

        service.Reply = _ => throw new HttpRequestException("no connection");
        var error = await Assert.ThrowsAsync<HttpRequestException>(() => GoogleTranslateAPI.TranslateListText("en", "de", ["a", "b"]));

        Assert.Equal("no connection", error.Message);
        // One error for each failed request, whether the service answered with a failure status or
        // the handler threw.
        Assert.Equal(2, log.Count(LogType.Error));
    }

    /// <summary>
    /// Pasted in unescaped, "en&amp;q=injected" would add a second q and "de#x" would end the query
    /// at the fragment. "a%20b" must arrive with its percent sign, not as a space.
    /// </summary>
    [Theory]
    [InlineData("fish & chips #1 + 2 = 3?", "en", "de")]
    [InlineData("a%20b / c\\d", "en", "fr")]
    [InlineData("Grüße, 日本, 😀", "auto", "zh-CN")]
    [InlineData("hello", "en&q=injected", "de#x")]
    [InlineData("", "", "")]
    public async Task Every_value_reaches_the_service_intact_and_adds_no_query_key(string text, string from, string to)
    {
        service.Reply = _ => Text("""[[["ok"]]]""");

        Assert.Equal("ok", await GoogleTranslateAPI.TranslateText(from, to, text));

        var url = Assert.Single(service.Requests);
        Assert.Equal(HttpMethod.Get, service.Methods.Single());
        Assert.Equal(("https", GoogleTranslateAPI.DefaultHost, "/translate_a/single"), (url.Scheme, url.Host, url.AbsolutePath));
        var query = HttpUtility.ParseQueryString(url.Query);
        Assert.Equal(["client", "sl", "tl", "dt", "q"], query.AllKeys.Select(k => k!));
        // ParseQueryString merges a repeated key into one, with its values joined by commas, so a
        // duplicate q would show here and not in the key check above.
        Assert.Equal(["gtx", from, to, "t", text], query.AllKeys.Select(k => query[k]));
    }

    [Fact]
    public async Task The_text_is_percent_encoded_byte_by_byte_except_unreserved_marks()
    {
        service.Reply = _ => Text("""[[["ok"]]]""");

        await GoogleTranslateAPI.TranslateText("en", "de", "a b&c+é~-._");

        // Compares OriginalString, the address exactly as the client built it. The é is two bytes
        // in UTF-8 and becomes %C3%A9; the plus must become %2B, since a bare one decodes to a
        // space.
        Assert.Equal("https://translate.googleapis.com/translate_a/single?client=gtx&sl=en&tl=de&dt=t&q=a%20b%26c%2B%C3%A9~-._", service.Requests.Single().OriginalString);
    }

    /// <summary>
    /// Each row holds the texts, the canned translation, the text expected in q and the expected
    /// list. An empty list still sends a request and returns one empty string, and an empty entry
    /// survives as two marks in a row. In the last row a space has broken the mark, so two texts
    /// come back as one: callers cannot count on equal lengths.
    /// </summary>
    public static TheoryData<List<string>, string, string, List<string>> Lists => new()
    {
        { ["one"], "eins", "one", ["eins"] },
        { [], "", "", [""] },
        { ["a", "", "c"], "A{$$$$$}{$$$$$}C", "a{$$$$$}{$$$$$}c", ["A", "", "C"] },
        { ["a", "b"], "A {$$$$ $} B", "a{$$$$$}b", ["A {$$$$ $} B"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task A_list_goes_as_one_text_joined_by_split_marks_and_comes_back_split(List<string> texts, string translated, string expectedSent, List<string> expected)
    {
        // The serializer escapes the text and supplies the innermost brackets, so "eins" becomes
        // [[["eins"]]], a reply of one segment.
        service.Reply = _ => Text("[[" + System.Text.Json.JsonSerializer.Serialize(new[] { translated }) + "]]");

        var result = await GoogleTranslateAPI.TranslateListText("en", "de", texts);

        Assert.Equal(expected, result);
        Assert.Equal(expectedSent, HttpUtility.ParseQueryString(service.Requests.Single().Query)["q"]);
    }

    [Theory]
    [InlineData("translate.example.org", "translate.example.org")]
    [InlineData("10.0.0.7", "10.0.0.7")]
    [InlineData("evil.example/redirect?x=", GoogleTranslateAPI.DefaultHost)]
    [InlineData("user@evil.example", GoogleTranslateAPI.DefaultHost)]
    [InlineData("a b", GoogleTranslateAPI.DefaultHost)]
    [InlineData("", GoogleTranslateAPI.DefaultHost)]
    public async Task The_host_is_a_setting_that_takes_only_host_names(string setting, string expectedHost)
    {
        using var log = Debug.Capture();
        service.Reply = _ => Text("""[[["ok"]]]""");

        // A refused setting does not stop the translation: the request still goes out, to the
        // default host.
        GoogleTranslateAPI.SetHost(setting);
        await GoogleTranslateAPI.TranslateText("en", "de", "x");

        Assert.Equal(expectedHost, service.Requests.Single().Host);
        // The expected host differs from the setting only in the refused cases, so the error must
        // appear in exactly those.
        Assert.Equal(expectedHost != setting, log.Contains(LogType.Error, "Translation host is not a host name"));
    }

    static HttpResponseMessage Text(string body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };

    /// <summary>Stands in for the service: answers every request with <see cref="Reply"/> and keeps what it was sent.</summary>
    sealed class CannedService : HttpMessageHandler
    {
        public Func<HttpRequestMessage, HttpResponseMessage> Reply { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.NotFound);

        public List<Uri> Requests { get; } = [];

        public List<HttpMethod> Methods { get; } = [];

        /// <summary>
        /// Records the request before calling Reply, so it is kept even when Reply throws.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests.Add(request.RequestUri!);
            Methods.Add(request.Method);
            return Task.FromResult(Reply(request));
        }
    }
}
