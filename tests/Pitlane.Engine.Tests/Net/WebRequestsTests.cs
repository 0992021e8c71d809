/*
 * Checks a web request helper against a loopback HTTP server, with the test's own thread acting as
 * the main thread. Each test sets the server's answer, sends a request, then pumps the main-thread
 * context until a callback or awaited result arrives. An answer has to be pumped for, because its
 * delivery is posted to that context. Failures are checked as ordinary results, with a status code
 * and an error text, not as exceptions.
 */
namespace Pitlane.Engine.Tests;

public sealed class WebRequestsTests : IDisposable
{
    private readonly MainThreadScope _main = new();
    private readonly LoopbackServer _server = new();
    private readonly WebRequests _web;

    /// <summary>
    /// The context is handed over here, so _main has to be installed before the helper is built;
    /// field initialisers run before this body.
    /// </summary>
    public WebRequestsTests() => _web = new WebRequests(_main.Context);

    [Fact]
    public void A_get_answer_is_delivered_on_the_main_thread_when_the_frame_loop_runs()
    {
        _server.Body = """{"balance":12}""";
        WebResponse? answer = null;
        int? resumedOn = null;
        async Task Fetch()
        {
            answer = await _web.GetAsync(_server.BaseUrl + "balance", new Dictionary<string, string> { ["X-Session"] = "s-1" });
            resumedOn = Environment.CurrentManagedThreadId;
        }

        // Runs on this thread up to the first incomplete await, so the request is under way when
        // Fetch returns.
        var flow = Fetch();
        Assert.True(_server.Answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(_main.WaitForPosted());
        // The server has answered and work is queued, yet nothing has been pumped, so a non-null
        // answer here would mean delivery bypassed the frame loop.
        Assert.Null(answer);

        Assert.True(_main.PumpUntil(() => flow.IsCompleted));
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Equal(new WebResponse(200, """{"balance":12}""", null), answer);
        Assert.True(answer!.Succeeded);

        Assert.True(_server.Requests.TryDequeue(out var request));
        Assert.Equal(("GET", "/balance", "s-1"), (request.Method, request.Path, request.Headers["X-Session"]));
    }

    [Fact]
    public void A_json_post_sends_body_type_and_headers_and_calls_back_on_the_main_thread()
    {
        _server.Body = """{"ok":true}""";
        WebResponse? answer = null;
        int? calledOn = null;

        _web.PostJson(_server.BaseUrl + "functions/credit", """{"amount":5,"note":"ünïcode"}""", response =>
        {
            answer = response;
            calledOn = Environment.CurrentManagedThreadId;
        }, new Dictionary<string, string> { ["Authorization"] = "Bearer t0k3n" });

        // The callback assigns answer last seen as null, so the pump ends once it has run;
        // calledOn is then compared with the pumping thread.
        Assert.True(_main.PumpUntil(() => answer is not null));
        Assert.Equal(Environment.CurrentManagedThreadId, calledOn);
        Assert.Equal(new WebResponse(200, """{"ok":true}""", null), answer);

        Assert.True(_server.Requests.TryDequeue(out var request));
        Assert.Equal("POST", request.Method);
        // The non-ASCII letters make this fail if the body is not sent in the UTF-8 that the
        // content type declares.
        Assert.Equal("""{"amount":5,"note":"ünïcode"}""", request.Body);
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("Bearer t0k3n", request.Headers["Authorization"]);
    }

    /// <summary>
    /// Status 0 marks rows that end without an HTTP answer; the error column is matched as a
    /// substring, so the real text may hold more.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "connection refused", 0, "connection failed" },
        { "timeout", 0, "timed out after 0.3 s" },
        { "not found", 404, "HTTP 404 Not Found" },
        { "server error", 500, "HTTP 500 Internal Server Error" },
        { "bad address", 0, "invalid address: not an absolute http or https URL" },
        { "not http", 0, "invalid address: not an absolute http or https URL" },
        { "header injection", 0, "request failed: header 'X-Name' contains a line break" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_come_back_as_a_result_with_an_error_text_on_the_main_thread(string failure, int status, string error)
    {
        var url = _server.BaseUrl + "thing";
        var headers = new Dictionary<string, string>();
        switch (failure)
        {
            case "connection refused": url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/thing"; break;
            // The 5 s delay far exceeds the 0.3 s limit passed to Get below, which forces the
            // timeout.
            case "timeout": _server.Delay = TimeSpan.FromSeconds(5); break;
            case "not found": _server.Status = 404; _server.Body = """{"error":"no such thing"}"""; break;
            case "server error": _server.Status = 500; break;
            case "bad address": url = "not a url"; break;
            case "not http": url = "ftp://127.0.0.1/file"; break;
            case "header injection": headers["X-Name"] = "a\r\nX-Injected: yes"; break;
        }

        WebResponse? answer = null;
        int? calledOn = null;
        _web.Get(url, response =>
        {
            answer = response;
            calledOn = Environment.CurrentManagedThreadId;
        }, headers, TimeSpan.FromSeconds(0.3));

        Assert.True(_main.PumpUntil(() => answer is not null));
        Assert.Equal(Environment.CurrentManagedThreadId, calledOn);
        Assert.False(answer!.Succeeded);
        Assert.Equal(status, answer.StatusCode);
        Assert.Contains(error, answer.Error);
        if (failure == "not found")
            Assert.Equal("""{"error":"no such thing"}""", answer.Text);
        // Looks at what the server received, so a line break in a header value cannot pass by
        // merely reporting an error.
        Assert.DoesNotContain(_server.Requests, r => r.Headers.ContainsKey("X-Injected"));
    }

    [Fact]
    public void A_cancelled_request_reports_cancelled()
    {
        _server.Delay = TimeSpan.FromSeconds(5);
        using var cancel = new CancellationTokenSource();
        WebResponse? answer = null;
        async Task Fetch() => answer = await _web.GetAsync(_server.BaseUrl, cancellation: cancel.Token);

        _ = Fetch();
        // Cancels after 50 ms, well inside the server's 5 s delay, so no answer can win the race.
        cancel.CancelAfter(50);

        Assert.True(_main.PumpUntil(() => answer is not null));
        Assert.Equal(new WebResponse(0, "", "cancelled"), answer);
    }

    public void Dispose()
    {
        _server.Dispose();
        _main.Dispose();
    }
}
