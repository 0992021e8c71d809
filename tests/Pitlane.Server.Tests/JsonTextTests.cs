/*
 * Sends malformed JSON to functions, the ad endpoint and the display-name endpoint, and checks the
 * refusal as well as the absence of side effects. The abstract class holds the cases and the test,
 * and its two subclasses supply SQLite or PostgreSQL through BackendAsync, so both stores run the
 * same cases. Each case starts its own server with a newly logged-in player, which is why zero
 * balances and empty tables can be expected afterwards.
 */
using System.Net;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Bodies with a duplicate key, a NUL character or an unpaired surrogate are refused with a 400 before anything reads them.</summary>
public abstract class JsonTextTests
{
    protected abstract Task<Backend> BackendAsync();

    public static TheoryData<string, string, string> Bodies => new()
    {
        // method and path, raw body, what it tries
        { "POST /v1/functions/addPoint", """{"amount":10,"amount":500}""", "duplicate amount" },
        { "POST /v1/functions/addPoint", """{"amount":10,"\u0061mount":500}""", "duplicate amount behind an escape" },
        { "POST /v1/functions/UpdateBalance", """{"amount":1,"type":"Follow","symbol":"BTC","extra":{"a":1,"a":2}}""", "duplicate key in a nested object" },
        { "POST /v1/ads/decisions", """{"kind":"interstitial","placement":"b\u0000"}""", "NUL in placement" },
        { "POST /v1/functions/SpinWheel", """{"idempotencyKey":"k\u0000"}""", "NUL in idempotencyKey" },
        { "POST /v1/functions/UpdateBalance", """{"amount":50,"type":"Spinner","symbol":"BTC","spinId":"\u0000"}""", "NUL in spinId" },
        { "POST /v1/functions/UpdateBalance", """{"amount":1,"type":"Ad Watched","symbol":"KRT","impressionToken":"a.\u0000"}""", "NUL in impressionToken" },
        { "POST /v1/functions/UpdateBalance", """{"amount":1,"type":"Ad Watched","symbol":"KRT","impressionToken":"\udc00x"}""", "unpaired low surrogate" },
        { "PUT /v1/account/display-name", """{"displayName":"Ann\ud800"}""", "unpaired high surrogate" },
        { "POST /v1/functions/getPoints", """{"a\u0000":1}""", "NUL in a key" },
    };

    [SkippableTheory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_with_a_duplicate_key_or_broken_text_is_refused_and_changes_nothing(string route, string body, string tries)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // The route holds method and path in one string, so "PUT /v1/account/display-name" splits
        // into the verb and the path to call.
        var parts = route.Split(' ');

        var (status, answer) = await p.SendAsync(new HttpMethod(parts[0]), parts[1], rawBody: body);

        Assert.True(status == HttpStatusCode.BadRequest, $"{tries}: {(int)status} {answer?.ToJsonString()}");
        Assert.Equal("invalid_json", answer!["error"]!.GetValue<string>());
        Assert.Equal((0L, 0m), (await p.SatsAsync(), await p.KeritAsync()));
        // The sum covers the ad, wheel and display-name cases, whose effects the two balances
        // above would not show.
        var written = await server.Service<Database>().ReadAsync(async s =>
            (await s.LongAsync("SELECT COUNT(*) FROM ad_impressions") ?? 0) + (await s.LongAsync("SELECT COUNT(*) FROM wheel_spins") ?? 0)
            + (await s.LongAsync("SELECT COUNT(*) FROM players WHERE display_name IS NOT NULL") ?? 0));
        Assert.Equal(0, written);
    }
}

public sealed class SqliteJsonTextTests : JsonTextTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresJsonTextTests : JsonTextTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
