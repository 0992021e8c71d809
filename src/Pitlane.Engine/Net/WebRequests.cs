using System.Globalization;
using System.Text;

namespace Pitlane.Engine;

/// <summary>
/// Plain web requests (GET, POST or PUT of JSON) over one HttpClient shared by the whole process.
/// Answers arrive on the main thread: the returned task completes, and the callback runs, inside
/// <see cref="MainThreadContext.RunPending"/>, so game code reads them like any other frame work.
/// A request never throws: a bad address, no connection, a timeout or a non-2xx status come back
/// as a <see cref="WebResponse"/> with an error text.
/// </summary>
public sealed class WebRequests
{
    // One client for the process: sockets are pooled and DNS changes are picked up by recycling
    // connections, instead of a client (and its sockets) per request.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own
    };

    private readonly SynchronizationContext _mainThread;
    private int _inFlight;
    private TimeSpan _defaultTimeout = TimeSpan.FromSeconds(30);

    public WebRequests(SynchronizationContext mainThread)
    {
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    /// <summary>Requests sent whose answer has not yet been delivered on the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The timeout of requests that name none.</summary>
    public TimeSpan DefaultTimeout
    {
        get => _defaultTimeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _defaultTimeout = value;
        }
    }

    public Task<WebResponse> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default) =>
        Deliver(SendAsync(HttpMethod.Get, url, null, headers, timeout, cancellation), null);

    public Task<WebResponse> PostJsonAsync(string url, string json, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Deliver(SendAsync(HttpMethod.Post, url, json, headers, timeout, cancellation), null);
    }

    /// <summary>A request of any method with a JSON body (PUT, PATCH, …).</summary>
    public Task<WebResponse> SendJsonAsync(HttpMethod method, string url, string json, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(json);
        return Deliver(SendAsync(method, url, json, headers, timeout, cancellation), null);
    }

    public void Get(string url, Action<WebResponse> onDone, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Deliver(SendAsync(HttpMethod.Get, url, null, headers, timeout, CancellationToken.None), onDone);
    }

    public void PostJson(string url, string json, Action<WebResponse> onDone, IReadOnlyDictionary<string, string>? headers = null,
        TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(onDone);
        Deliver(SendAsync(HttpMethod.Post, url, json, headers, timeout, CancellationToken.None), onDone);
    }

    private Task<WebResponse> Deliver(Task<WebResponse> sending, Action<WebResponse>? onDone)
    {
        // Completed from the main thread's queue: an await on the main thread then resumes inline
        // there, and no continuation of the answer runs on a pool thread.
        var answer = new TaskCompletionSource<WebResponse>();
        Interlocked.Increment(ref _inFlight);
        sending.ContinueWith(
            sent => _mainThread.Post(static state =>
            {
                var (self, answer, response, onDone) = ((WebRequests, TaskCompletionSource<WebResponse>, WebResponse, Action<WebResponse>?))state!;
                Interlocked.Decrement(ref self._inFlight);
                answer.SetResult(response);
                onDone?.Invoke(response);
            }, (this, answer, sent.Result, onDone)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return answer.Task;
    }

    private async Task<WebResponse> SendAsync(HttpMethod method, string url, string? json,
        IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout, CancellationToken cancellation)
    {
        var limit = timeout ?? _defaultTimeout;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new WebResponse(0, "", "invalid address: not an absolute http or https URL"); // the URL may carry a token: not echoed

        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (json is not null)
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (headers is not null)
                AddHeaders(request, headers);

            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            deadline.CancelAfter(limit);
            try
            {
                using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                return response.IsSuccessStatusCode
                    ? new WebResponse(status, text, null)
                    : new WebResponse(status, text, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }
            catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
            {
                return new WebResponse(0, "", $"timed out after {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
            }
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(0, "", "cancelled");
        }
        catch (HttpRequestException ex)
        {
            return new WebResponse(0, "", $"connection failed: {ex.Message}");
        }
        catch (Exception ex)
        {
            // Whatever else the client throws (bad header, I/O on the body) is still just a failed request.
            return new WebResponse(0, "", $"request failed: {ex.Message}");
        }
    }

    private static void AddHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string> headers)
    {
        foreach (var (name, value) in headers)
        {
            // The client writes unvalidated values as they are: a line break would start a header
            // (or a request) of the caller's choosing.
            if (name.AsSpan().IndexOfAny("\r\n\0") >= 0 || value.AsSpan().IndexOfAny("\r\n\0") >= 0)
                throw new FormatException($"header '{name.ReplaceLineEndings(" ")}' contains a line break");
            if (request.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content headers (Content-Type, …) live on the body.
            if (request.Content is null)
                throw new FormatException($"header '{name}' needs a request body");
            request.Content.Headers.Remove(name);
            if (!request.Content.Headers.TryAddWithoutValidation(name, value))
                throw new FormatException($"header '{name}' cannot be sent");
        }
    }
}
