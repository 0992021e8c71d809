using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Platform.Os;

namespace Pitlane.Platform.Wallet;

/// <summary>
/// The wallet kit's log-in component. <see cref="StartLogin"/> opens the wallet service's web log-in in
/// the browser with a loopback return address (the native-app pattern) that carries a one-time state
/// value; a listener on that port takes the return and hands the connection answer, on the main thread,
/// to <see cref="ConnectionSuccessful"/> or <see cref="ConnectionFailed"/>. A return without the state
/// of the log-in this game started is refused and never reaches the game.
/// </summary>
public sealed class WalletLogin : IDisposable
{
    public const string ReturnPath = "/connect";
    private static readonly TimeSpan ListenFor = TimeSpan.FromMinutes(10);

    private readonly Func<string> _walletAddress;
    private readonly string _apiKey;
    private readonly IOsServices _os;
    private readonly SynchronizationContext _mainThread;
    private readonly object _gate = new();
    private HttpListener? _listener;
    private string? _state;
    private CancellationTokenSource? _listening;

    public WalletLogin(string walletAddress, string apiKey, IOsServices os, SynchronizationContext mainThread)
        : this(Checked(walletAddress), apiKey, os, mainThread)
    {
    }

    /// <summary>A log-in whose wallet site is asked for when it starts (empty while not known yet: nothing opens).</summary>
    public WalletLogin(Func<string> walletAddress, string apiKey, IOsServices os, SynchronizationContext mainThread)
    {
        _walletAddress = walletAddress ?? throw new ArgumentNullException(nameof(walletAddress));
        _apiKey = apiKey ?? "";
        _os = os ?? throw new ArgumentNullException(nameof(os));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    /// <summary>The connection answer's JSON text of a successful log-in (main thread).</summary>
    public event Action<string>? ConnectionSuccessful;

    /// <summary>The connection answer's JSON text of a failed or cancelled log-in (main thread).</summary>
    public event Action<string>? ConnectionFailed;

    public bool IsLoggedIn { get; private set; }

    public string? Email { get; private set; }

    /// <summary>The loopback address the log-in returns to while a log-in is open; null otherwise.</summary>
    public string? ReturnAddress { get; private set; }

    /// <summary>
    /// Opens the web log-in; a log-in still open is replaced (its state no longer accepted). Gives the
    /// log-in's address and whether a browser took it, or null when no return address could be opened or
    /// the wallet site's address is not known yet (the game's own server still starting).
    /// </summary>
    public LinkOpening? StartLogin()
    {
        StopListening();
        var site = _walletAddress().TrimEnd('/');
        if (site.Length == 0)
        {
            Log.Warning("The wallet log-in cannot open yet: the game server's address is not known");
            return null;
        }
        var port = FreeLoopbackPort();
        var state = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        try
        {
            listener.Start();
        }
        catch (HttpListenerException ex)
        {
            // No return address, no log-in: the player can press connect again.
            Log.Warning("The wallet log-in could not listen for its return: " + ex.Message);
            listener.Close();
            return null;
        }
        var cts = new CancellationTokenSource(ListenFor);
        lock (_gate)
        {
            _listener = listener;
            _state = state;
            _listening = cts;
        }
        ReturnAddress = $"http://127.0.0.1:{port}{ReturnPath}";
        _ = Task.Run(() => ListenAsync(listener, state, cts.Token));
        // The service hands the state back beside the answer; only this log-in's value is accepted.
        var address = $"{site}/wallet/login?apiKey={Uri.EscapeDataString(_apiKey)}&redirectUrl={Uri.EscapeDataString(ReturnAddress)}&state={state}";
        return new LinkOpening(address, _os.OpenUrl(address));
    }

    public void Dispose() => StopListening();

    private static Func<string> Checked(string walletAddress)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(walletAddress);
        return () => walletAddress;
    }

    private async Task ListenAsync(HttpListener listener, string state, CancellationToken stop)
    {
        using var _ = stop.Register(() => { try { listener.Stop(); } catch (ObjectDisposedException) { } });
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var request = context.Request;
            var given = request.QueryString["state"];
            var answer = request.QueryString["response"];
            if (request.Url?.AbsolutePath != ReturnPath || given is null || answer is null || !StateMatches(state, given))
            {
                Respond(context, 400, "This return was not started by the game; it was ignored.");
                continue;
            }
            Respond(context, 200, "The wallet is connected. You can go back to the game.");
            _mainThread.Post(_ => Deliver(state, answer), null);
            return;
        }
    }

    private void Deliver(string state, string answer)
    {
        lock (_gate)
        {
            // A newer log-in replaced this one while the answer was on its way.
            if (_state != state) return;
        }
        StopListening();
        bool success;
        string? email = null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            success = root.TryGetProperty("success", out var s) && s.ValueKind == JsonValueKind.True;
            if (success && root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object && d.TryGetProperty("email", out var e))
                email = e.GetString();
        }
        catch (JsonException)
        {
            success = false;
        }
        if (success)
        {
            IsLoggedIn = true;
            Email = email;
            ConnectionSuccessful?.Invoke(answer);
        }
        else
        {
            ConnectionFailed?.Invoke(answer);
        }
    }

    private void StopListening()
    {
        HttpListener? listener;
        CancellationTokenSource? cts;
        lock (_gate)
        {
            listener = _listener;
            cts = _listening;
            _listener = null;
            _listening = null;
            _state = null;
        }
        ReturnAddress = null;
        cts?.Cancel();
        cts?.Dispose();
        try { listener?.Close(); } catch (ObjectDisposedException) { }
    }

    private static bool StateMatches(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));

    private static void Respond(HttpListenerContext context, int status, string text)
    {
        try
        {
            var body = Encoding.UTF8.GetBytes($"<!doctype html><meta charset=\"utf-8\"><title>Pitlane</title><p>{WebUtility.HtmlEncode(text)}</p>");
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.ContentLength64 = body.Length;
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
