/*
 * Checks the content server's ad endpoint over HTTP: how it picks a creative, when it leaves a
 * request unfilled, how failures and latency are applied, and how documents below sdk/ are
 * answered. Each test builds its own ServedTree, changes the ad settings through the host or
 * through _control/ads, sends requests with TestHttp and compares the replies. Creatives are files
 * below ads/creatives, so what a test writes there decides what can be filled.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using ContentServer;
using Microsoft.Extensions.Time.Testing;

namespace Tools.Tests;

public sealed class AdServerTests
{
    const string Request = "ads/request?format=rewarded&unit=unit-1";

    /// <summary>
    /// The files are written in reverse name order, so a test that gets a-fox first shows that the
    /// turn does not follow the order of writing. Their one-byte contents differ, which lets a
    /// downloaded picture be told apart. The caller disposes the tree.
    /// </summary>
    static ServedTree WithCreatives(ContentServerOptions? options = null)
    {
        var tree = new ServedTree(options);
        tree.Write("ads/creatives/b-owl.png", [2]);
        tree.Write("ads/creatives/a-fox.png", [1]);
        return tree;
    }

    [Fact]
    public async Task A_filled_request_answers_a_creative_in_turn_whose_picture_is_served()
    {
        using var tree = WithCreatives();

        var first = JsonDocument.Parse(await TestHttp.Client.GetStringAsync(tree.Address(Request))).RootElement;
        var second = JsonDocument.Parse(await TestHttp.Client.GetStringAsync(tree.Address("ads/request?format=interstitial&unit=u"))).RootElement;
        // The image value is relative to the ads/ folder: "creatives/a-fox.png" resolves to
        // ads/creatives/a-fox.png.
        var picture = await TestHttp.Client.GetByteArrayAsync(new Uri(tree.Address("ads/"), first.GetProperty("image").GetString()));

        Assert.Equal("creatives/a-fox.png", first.GetProperty("image").GetString());
        // The expected id ends in the creative's file name with the dash turned into a dot: a-fox
        // gives a.fox.
        Assert.Equal("market://details?id=com.studio.a.fox", first.GetProperty("click").GetString());
        Assert.Equal(12_000, first.GetProperty("value").GetInt64());
        Assert.Equal("USD", first.GetProperty("currency").GetString());
        // The countdown depends on the format: 5 for the rewarded request here, 0 for the
        // interstitial one below.
        Assert.Equal(5f, first.GetProperty("countdown").GetSingle());
        Assert.Equal("creatives/b-owl.png", second.GetProperty("image").GetString());
        Assert.Equal(0f, second.GetProperty("countdown").GetSingle());
        Assert.Equal([1], picture);
    }

    // Fill rate and the answers of eight requests in a row (F filled, N no fill).
    [Theory]
    [InlineData(1.0, "FFFFFFFF")]
    [InlineData(0.0, "NNNNNNNN")]
    [InlineData(0.5, "NFNFNFNF")]
    [InlineData(0.25, "NNNFNNNF")]
    public async Task The_fill_rate_spreads_fills_evenly(double fillRate, string expected)
    {
        using var tree = WithCreatives();
        tree.Host.SetAds(new AdServerSettings { FillRate = fillRate });
        var answers = new StringBuilder();

        // The requests go out one after another, because the pattern depends on their order. The
        // expected strings fit a running total of the rate that fills on reaching a whole number:
        // at 0.25 the total is 0.25, 0.5, 0.75, then 1, so the fourth request is the first one
        // filled.
        for (var i = 0; i < 8; i++)
        {
            using var response = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(Request));
            // Any other status becomes a question mark, which matches no expected string and shows
            // at which request it came.
            answers.Append(response.StatusCode switch { HttpStatusCode.OK => 'F', HttpStatusCode.NoContent => 'N', _ => '?' });
        }

        Assert.Equal(expected, answers.ToString());
    }

    [Theory]
    [InlineData("ads/request?format=banner&unit=u", 400)]
    [InlineData("ads/request?format=rewarded", 400)]
    public async Task Requests_without_a_known_format_and_a_unit_are_refused(string target, int status)
    {
        // Creatives are present, so the 400 can only come from the query: an unknown format in one
        // case, a missing unit in the other.
        using var tree = WithCreatives();

        using var response = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(target));

        Assert.Equal(status, (int)response.StatusCode);
    }

    [Fact]
    public async Task No_creatives_means_no_fill()
    {
        using var tree = new ServedTree();

        using var response = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(Request));

        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    [Fact]
    public async Task Failure_modes_set_through_the_control_endpoint_act()
    {
        using var tree = WithCreatives();
        var control = new ContentServerClient(TestHttp.Client, tree.BaseAddress);

        // Each settings call is awaited before the next ad request, so that request already meets
        // the new failure mode.
        await control.SetAdsAsync(new AdServerSettings { Failure = AdFailure.Status, Status = 502 });
        using var down = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(Request));
        await control.SetAdsAsync(new AdServerSettings { Failure = AdFailure.Garbage });
        var garbage = await TestHttp.Client.GetStringAsync(tree.Address(Request));
        await control.SetAdsAsync(new AdServerSettings { Failure = AdFailure.Drop });
        // The server breaks the connection, so the call throws; recording the exception keeps the
        // checks together at the end.
        var dropped = await Record.ExceptionAsync(() => TestHttp.Client.GetStringAsync(tree.Address(Request)));

        Assert.Equal(HttpStatusCode.BadGateway, down.StatusCode);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(garbage));
        Assert.IsType<HttpRequestException>(dropped);
        // Reading the host directly shows that the endpoint changed the settings the server itself
        // holds.
        Assert.Equal(AdFailure.Drop, tree.Host.Ads.Failure);
    }

    /// <summary>
    /// The cases are a rate above 1, a negative latency, a success code given as the failure
    /// status, an unknown member, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"fillRate":1.5}""")]
    [InlineData("""{"latencyMs":-1}""")]
    [InlineData("""{"failure":"status","status":200}""")]
    [InlineData("""{"fillrate":0.5,"bogus":1}""")]
    [InlineData("""not json""")]
    public async Task Unsound_ad_settings_are_refused_and_the_old_ones_stay(string json)
    {
        using var tree = WithCreatives();
        // A known rate set beforehand lets the last check show that the refused body replaced
        // nothing.
        tree.Host.SetAds(new AdServerSettings { FillRate = 0.5 });

        using var response = await TestHttp.Client.PostAsync(tree.Address("_control/ads"), new StringContent(json, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(0.5, tree.Host.Ads.FillRate);
    }

    [Fact]
    public async Task The_latency_holds_the_answer_on_the_server_clock()
    {
        var clock = new FakeTimeProvider();
        using var tree = WithCreatives(new ContentServerOptions { TimeProvider = clock });
        tree.Host.SetAds(new AdServerSettings { LatencyMs = 3000 });

        var answer = TestHttp.SendAsync(HttpMethod.Get, tree.Address(Request));
        // The clock may only move once the request is being held. Advanced earlier, it would pass
        // before the delay had begun, and the delay would then wait for time that never comes.
        TestHttp.Until(() => tree.Host.Requests is [{ State: RequestState.Delaying }], "the request is held");
        clock.Advance(TimeSpan.FromMilliseconds(2999));
        Assert.False(answer.IsCompleted, "answered before the latency was over");
        // 2999 ms plus this one reaches the 3000 ms latency exactly, so the test pins the boundary
        // from both sides.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        using var response = await answer;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task SDK_documents_name_the_server_they_come_from()
    {
        using var tree = new ServedTree();
        // The placeholder is followed directly by "sdk/", so the address put in its place has to
        // bring its own trailing slash.
        tree.Write("sdk/app/1.0.json", """{"icon":"{server}sdk/media/a.png"}"""u8.ToArray());
        // The same placeholder in a text file has to come back untouched, which shows that the
        // replacement is limited to certain files.
        tree.Write("sdk/media/plain.txt", "{server}"u8.ToArray());

        var document = await TestHttp.Client.GetStringAsync(tree.Address("sdk/app/1.0.json"));
        var plain = await TestHttp.Client.GetStringAsync(tree.Address("sdk/media/plain.txt"));
        using var missing = await TestHttp.SendAsync(HttpMethod.Get, tree.Address("sdk/app/2.0.json"));

        Assert.Equal("{\"icon\":\"" + tree.BaseAddress + "sdk/media/a.png\"}", document);
        Assert.Equal("{server}", plain);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }
}
