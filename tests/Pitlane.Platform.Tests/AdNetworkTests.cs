/*
 * Drives the ad network client against a running test server, from loading an ad to crediting the
 * player for watching it. Start logs a player in, attaches a recording surface and waits for
 * initialization; a test then loads an ad and plays the surface's part by calling the
 * presentation's callbacks in order. The ended event brings an impression token, which Credit
 * sends to the server through the outbox. Answers arrive through the MainThread queue, so a test
 * has to pump it with Until or Await before it reads a result.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Online.Testing;
using Pitlane.Platform.Ads;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Tests;

/// <summary>The ad network stand-in against the real server: decisions, callbacks on the main thread, and the token-backed credit.</summary>
public sealed class AdNetworkTests
{
    /// <summary>
    /// Keeps the last presentation instead of playing it, so the test decides when the ad starts,
    /// completes and closes. Shown stays null as long as nothing was presented.
    /// </summary>
    private sealed class Surface : IAdSurface
    {
        public AdPresentation? Shown;
        public void Present(AdPresentation presentation) => Shown = presentation;
        public void ShowBanner(AdPresentation presentation, int heightPx, BannerPosition position) => Shown = presentation;
        public void HideBanner(string placementId) { }
        public void ReShowBanner(string placementId) { }
        public void RemoveBanner(string placementId) { }
    }

    /// <summary>
    /// Succeeded has three states: null until the network answers, then true or false.
    /// </summary>
    private sealed class Init : IAdInitListener
    {
        public bool? Succeeded;
        public void initSuccess() => Succeeded = true;
        public void initFail(string message) => Succeeded = false;
    }

    /// <summary>
    /// Logs in first, since the network sends its calls through the same backend. The caller owns
    /// the returned platform and network and must dispose both.
    /// </summary>
    private static (OnlinePlatform Platform, HttpAdNetwork Network, Surface Surface) Start(LiveServer server, MainThread main)
    {
        var p = new OnlinePlatform(new OnlineSettings { BackendAddress = server.Address }, server.NewDataDirectory(), main.Context, new RecordingOs());
        Assert.True(main.Await(p.Backend.LoginWithCustomIdAsync(p.DeviceId, true)).Succeeded);
        var network = HttpAdNetwork.OverServer(p.Backend);
        var surface = new Surface();
        network.Surface = surface;
        var init = new Init();
        network.Initialize("app", "key", init);
        // Waits for either answer, so a failed initialization is caught by the assert below
        // instead of running into a timeout.
        main.Until(() => init.Succeeded is not null);
        Assert.True(init.Succeeded);
        return (p, network, surface);
    }

    [Fact]
    public void A_watched_interstitial_credits_one_Kerit_with_its_token_and_the_same_token_is_refused_the_second_time()
    {
        // The surface plays the ad to its end at once, so the server's wait for the ad's length is off here.
        using var server = new LiveServer("--AdNetwork:MinLoadDelayMs=50", "--AdNetwork:MaxLoadDelayMs=100", "--AdNetwork:InterstitialSeconds=0");
        // Using variables are disposed in reverse order: the network and the platform go before
        // the main thread and the server they depend on.
        using var main = new MainThread();
        var (p, network, surface) = Start(server, main);
        using var _ = p;
        using var __ = network;
        var thread = Environment.CurrentManagedThreadId;
        var events = new List<string>();
        AdCallbackInfo? ended = null;
        var e = network.Interstitial.Events;
        e.Loaded += id => events.Add($"loaded {id} on main: {Environment.CurrentManagedThreadId == thread}");
        e.Shown += id => events.Add("shown " + id);
        e.VideoEnded += info =>
        {
            ended = info;
            events.Add("ended");
        };
        e.Closed += id => events.Add("closed " + id);

        network.Interstitial.LoadInterstitialAd("i1", new Dictionary<string, object>());
        // The shortest load delay is set to 50 ms and the queue has not been pumped since the
        // call, so the ad must still be loading.
        Assert.Contains("\"isLoading\":true", network.Interstitial.CheckAdStatus("i1"));
        main.Until(() => network.Interstitial.HasInterstitialAdReady("i1"));
        network.Interstitial.ShowInterstitialAd("i1", new Dictionary<string, object>());
        var shown = surface.Shown!;
        shown.Started();
        shown.Completed();
        shown.Closed();

        Assert.Equal(["loaded i1 on main: True", "shown i1", "ended", "closed i1"], events);
        Assert.False(string.IsNullOrEmpty(ended!.ImpressionToken));
        // The token is handed over on the info object but must stay out of its JSON form.
        Assert.DoesNotContain(ended.ImpressionToken!, ended.ToJson());
        // Both calls get an answer, since Credit asserts that. The refusal of the second is in the
        // answer's body, as success false.
        var first = Credit(p, main, ended.ImpressionToken!);
        var again = Credit(p, main, ended.ImpressionToken!);
        Assert.Equal((true, false), (first.GetProperty("success").GetBoolean(), again.GetProperty("success").GetBoolean()));
        Assert.Contains("already used", again.GetProperty("data").GetString());
        var kerit = main.Await(p.Backend.ExecuteFunctionAsync("GetBalance", "{\"symbol\":\"KRT\"}"));
        // One and not two: the refused credit left the balance alone.
        Assert.Equal(1m, JsonDocument.Parse(kerit.Value!).RootElement.GetProperty("data").GetDecimal());
    }

    /// <summary>
    /// A fill rate of 0 means no ad is offered and a failure rate of 1 means each load fails; the
    /// two must be reported with different codes.
    /// </summary>
    [Theory]
    [InlineData("--AdNetwork:FillRate=0", AdError.NoFill)]
    [InlineData("--AdNetwork:LoadFailureRate=1", AdError.LoadFailed)]
    public void A_load_the_network_does_not_fill_reports_why_and_nothing_can_be_shown(string setting, string code)
    {
        using var server = new LiveServer(setting, "--AdNetwork:MinLoadDelayMs=0", "--AdNetwork:MaxLoadDelayMs=0");
        using var main = new MainThread();
        var (p, network, surface) = Start(server, main);
        using var _ = p;
        using var __ = network;
        AdError? failed = null;
        AdError? showFailed = null;
        network.Rewarded.Events.LoadFailed += (_, error) => failed = error;
        // The arguments come in the opposite order here: LoadFailed passes the error second,
        // PlayFailed passes it first.
        network.Rewarded.Events.PlayFailed += (error, _) => showFailed = error;

        network.Rewarded.LoadVideoAd("r1", new Dictionary<string, object>());
        main.Until(() => failed is not null);
        network.Rewarded.ShowAd("r1", new Dictionary<string, object>());

        // The queue is not pumped after ShowAd, so the NotReady error has to be raised before that
        // call returns.
        Assert.Equal((code, AdError.NotReady), (failed!.Code, showFailed?.Code));
        Assert.Null(surface.Shown);
        Assert.False(network.Rewarded.HasAdReady("r1"));
    }

    /// <summary>
    /// Sends a credit of 1 KRT through the outbox and pumps until it is answered. The assert covers
    /// the call itself; whether the credit was accepted is left to the caller, who reads it from
    /// the returned body.
    /// </summary>
    private static JsonElement Credit(OnlinePlatform p, MainThread main, string token)
    {
        BackendResult<string>? answer = null;
        p.Outbox.Send("UpdateBalance", new JsonObject { ["amount"] = 1, ["type"] = "Ad Watched", ["symbol"] = "KRT", ["impressionToken"] = token },
            onAnswer: a => answer = a);
        main.Until(() => answer is not null);
        Assert.True(answer!.Value.Succeeded, answer.Value.Error?.ToString());
        return JsonDocument.Parse(answer.Value.Value!).RootElement;
    }
}
