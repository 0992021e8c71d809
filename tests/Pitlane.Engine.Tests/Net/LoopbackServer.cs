/*
 * Serves canned answers over real HTTP so that tests can check what a client sends and how it
 * copes with status, body and delay. The constructor starts an accept loop, which hands every
 * request to a task of its own; that task records the request, waits for Delay and then answers
 * with Status and Body. Those settings are read while answering, so tests set them before they
 * send. Dispose cancels first, and the exceptions that follow count as a normal stop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pitlane.Engine.Tests;

/// <summary>A tiny HTTP server on loopback that records requests and answers as it is told.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        // The order is fixed: the address needs the port, the listener needs its prefix, and it
        // must be started before the loop asks for a request.
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _loop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{}";

    public TimeSpan Delay { get; set; } = TimeSpan.Zero;

    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>Set once an answer has been written to a client.</summary>
    public ManualResetEventSlim Answered { get; } = new();

    /// <summary>A loopback port nothing listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose one; the number has to be read before Stop, while the
        // probe is still bound.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling before Close lets the exception filters see a stop in progress when Close
        // breaks the pending accept. Answers under way are not waited for; what they throw from
        // here on is swallowed by the same kind of filter.
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        Answered.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            // Not awaited, so an answer held back by Delay does not keep other requests waiting.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            // Recorded before the delay, so a request whose client gives up waiting is still in
            // the queue.
            Requests.Enqueue(new RecordedRequest(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, headers, await reader.ReadToEndAsync()));

            if (Delay > TimeSpan.Zero)
                await Task.Delay(Delay, _stop.Token);
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            // Counted in bytes, not characters: "é" is one character but two bytes in UTF-8.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
            // Reached only when the whole answer went out; nothing here resets it, so it stays set
            // for later requests.
            Answered.Set();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
            // the client gave up (a timeout test)
        }
    }
}

/// <summary>
/// Path comes without the query, so "/ping?x=1" is kept as "/ping". Header names are looked up
/// without regard to case.
/// </summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
