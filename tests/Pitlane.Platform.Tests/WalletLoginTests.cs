/*
 * Drives the client's wallet log-in end to end against a live server. StartLogin hands a URL to
 * the recording OS, Browse walks the newest of those URLs as a browser would, and the answer comes
 * back through the platform's two events into _successes and _failures. The platform is built on
 * the main-thread context, so the tests pump it with Await, Until or RunPending before they judge
 * the lists. xUnit builds a new instance for each test, so server, platform and lists start fresh.
 */
using System.Text.Json;
using Pitlane.Online.Testing;
using Pitlane.Platform;

namespace Pitlane.Platform.Tests;

public sealed class WalletLoginTests : IDisposable
{
    private readonly MainThread _main = new();
    private readonly LiveServer _server = new();
    private readonly RecordingOs _os = new();
    private readonly OnlinePlatform _platform;
    private readonly List<string> _successes = new();
    private readonly List<string> _failures = new();

    public WalletLoginTests()
    {
        _platform = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address, WalletApiKey = "test-site-key" },
            _server.NewDataDirectory(), _main.Context, _os);
        _platform.Wallet.ConnectionSuccessful += _successes.Add;
        _platform.Wallet.ConnectionFailed += _failures.Add;
    }

    public void Dispose()
    {
        // The platform goes first, while the server and the main-thread context it was built on
        // still exist.
        _platform.Dispose();
        _server.Dispose();
        _main.Dispose();
    }

    /// <summary>
    /// Takes the last opened URL, so StartLogin must have run first; on an empty list the index
    /// throws.
    /// </summary>
    private HttpResponseMessage Browse(string email, string action = "login") =>
        _main.Await(WalletBrowser.LogInAsync(_os.Opened[^1], email, action));

    [Fact]
    public void The_web_log_in_returns_through_the_loopback_listener_and_its_token_links_the_wallet()
    {
        _platform.Wallet.StartLogin();
        Assert.StartsWith(_server.Address + "/wallet/login?apiKey=test-site-key&redirectUrl=http%3A%2F%2F127.0.0.1%3A", _os.Opened[^1]);
        Assert.Matches("&state=[A-Za-z0-9_-]{32}$", _os.Opened[^1]);

        Assert.Equal(200, (int)Browse("racer@example.com").StatusCode);
        _main.Until(() => _successes.Count == 1);
        Assert.True(_platform.Wallet.IsLoggedIn);
        Assert.Equal("racer@example.com", _platform.Wallet.Email);
        Assert.Null(_platform.Wallet.ReturnAddress); // the listener is closed after its one return

        using var answer = JsonDocument.Parse(_successes[0]);
        var token = answer.RootElement.GetProperty("data").GetProperty("token").GetString()!;
        _main.Await(_platform.Backend.LoginWithCustomIdAsync(_platform.DeviceId, true));
        var linked = _main.Await(_platform.Backend.LinkWalletAsync(token));
        Assert.Equal("racer@example.com", linked.Value);
    }

    [Fact]
    public void A_return_without_the_state_of_this_log_in_is_refused_and_never_reaches_the_game()
    {
        _platform.Wallet.StartLogin();
        // The response is a well-formed success, so the wrong state is what the 400 has to come
        // from.
        var forged = _platform.Wallet.ReturnAddress + "?state=guessed&response=" +
                     Uri.EscapeDataString("{\"success\":true,\"message\":\"\",\"data\":{\"email\":\"thief@example.com\",\"token\":\"x\"}}");
        using var http = new HttpClient();
        Assert.Equal(400, (int)_main.Await(http.GetAsync(forged)).StatusCode);
        Assert.Equal(400, (int)_main.Await(http.GetAsync(_platform.Wallet.ReturnAddress + "?response=%7B%7D")).StatusCode);
        // Runs what is queued, so that a success wrongly passed on would be in the list before it
        // is checked.
        _main.Context.RunPending();
        Assert.Empty(_successes);
        Assert.False(_platform.Wallet.IsLoggedIn);

        // The listener is still there for the real return.
        Browse("racer@example.com");
        _main.Until(() => _successes.Count == 1);
        Assert.Equal("racer@example.com", _platform.Wallet.Email);
    }

    [Fact]
    public void A_cancelled_log_in_reaches_the_failure_entry_and_a_replaced_log_in_no_longer_accepts_its_state()
    {
        _platform.Wallet.StartLogin();
        var firstUrl = _os.Opened[^1];
        _platform.Wallet.StartLogin();
        // A refused connection faults the task, which ContinueWith turns into null; the check
        // below accepts that as well as an error status.
        var stale = _main.Await(WalletBrowser.LogInAsync(firstUrl, "racer@example.com").ContinueWith(t => t.IsFaulted ? null : t.Result));
        Assert.True(stale is null || !stale.IsSuccessStatusCode); // the old port is closed
        Assert.Empty(_successes);

        // The newest URL is now the one from the second StartLogin, so the cancel goes to the
        // listener that is still open.
        Browse("", action: "cancel");
        _main.Until(() => _failures.Count == 1);
        using var answer = JsonDocument.Parse(_failures[0]);
        Assert.False(answer.RootElement.GetProperty("success").GetBoolean());
        Assert.False(_platform.Wallet.IsLoggedIn);
    }
}
