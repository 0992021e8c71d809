using System.Threading;
using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Pitlane.Online.Testing;
using Pitlane.Platform;

namespace Pitlane.Game.Tests.Online;

/// <summary>
/// The main menu in a headless runtime, online through a real <see cref="OnlinePlatform"/> to a live
/// server. Frames are stepped at 60 per second of game time while the test waits in wall-clock time for
/// the server's answers. With a late address the platform learns the server's address only when that
/// task completes, as the game's own server tells it once it listens.
/// </summary>
public sealed class MenuRig : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(25);

    public MenuRig(LiveServer server, string dataDirectory, IPreferences? preferences = null, Task<string?>? lateAddress = null)
    {
        Server = server;
        DataDirectory = dataDirectory;
        Host = new HeadlessHost(preferences: preferences ?? new MemoryPreferences());
        Platform = lateAddress is null
            ? new OnlinePlatform(new OnlineSettings { BackendAddress = server.Address, WalletApiKey = "test-site-key" }, dataDirectory, Host.MainThread, Os)
            : new OnlinePlatform(new OnlineSettings { BackendAddress = "", WalletApiKey = "test-site-key" }, lateAddress, dataDirectory, Host.MainThread, Os);
        Host.Runtime.Services.Replace(Platform);
        Host.Runtime.RegisterScene(MainMenuScene.BuildIndex, MainMenuScene.Name, r => Menu = MainMenuScene.BuildScene(r));
        Host.Runtime.RegisterScene(1, "Garage stand-in", r => { using (r.BeginBuild()) new GameObject("Garage"); });
        Host.Runtime.LoadSceneNow(MainMenuScene.BuildIndex);
    }

    public LiveServer Server { get; }
    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public RecordingOs Os { get; } = new();
    public OnlinePlatform Platform { get; }
    public MainMenu Menu { get; private set; } = null!;
    /// <summary>The controller in charge: the first one, which survives scene loads.</summary>
    public BackendGameController Controller => BackendGameController.Instance!;
    public IPreferences Prefs => Host.Runtime.Preferences;

    /// <summary>Steps frames until the condition holds; fails after a generous wall-clock wait.</summary>
    public void Until(Func<bool> condition, string what) => Until(condition, what, Patience);

    /// <summary>As <see cref="Until(Func{bool}, string)"/>, for work slower than a server's answer (a browser starting).</summary>
    public void Until(Func<bool> condition, string what, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long for " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="work"/> is done, with no deadline: for work outside the game
    /// whose speed is the machine's (a browser starting). The test run's hang limit ends one that never is.
    /// </summary>
    public void UntilDone(Task work)
    {
        while (!work.IsCompleted)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Frames(int count) => Host.Run(count);

    /// <summary>
    /// Steps frames until no request is out and no answer waits on the main thread. A test that ends
    /// with a call still out would leave its continuation queued for frames that never come, and the
    /// test framework waits for every such continuation before it ends the test.
    /// </summary>
    public void Settle()
    {
        var quiet = 0;
        Until(() =>
        {
            quiet = Platform.Web.InFlight == 0 && Host.MainThread.PendingCount == 0 ? quiet + 1 : 0;
            return quiet >= 3;
        }, "the calls still out");
    }

    public void LoggedIn() => Until(() => Controller.IsOnline, "the log-in");

    /// <summary>Runs the wallet's web log-in as the player's browser would, through the menu's connect control.</summary>
    public void ConnectWallet(string email)
    {
        Menu.WithdrawButton.Press();
        Menu.Connect.Press();
        var browse = WalletBrowser.LogInAsync(Os.Opened[^1], email);
        Until(() => browse.IsCompleted, "the wallet log-in page");
        Assert.Equal(200, (int)browse.Result.StatusCode);
        Until(() => Menu.Withdrawal.IsConnected && Controller.IsWalletConnected, "the wallet connection");
    }

    public void Dispose()
    {
        // Answers still out are let in first (see Settle); a server already stopped answers at once.
        try { Settle(); }
        catch (TimeoutException) { }
        // The surviving components publish static instances; this run's must not meet the next test.
        foreach (var go in Host.Runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
        Platform.Dispose();
    }
}
