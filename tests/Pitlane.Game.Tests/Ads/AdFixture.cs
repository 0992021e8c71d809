using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform.Ads;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Ads;

/// <summary>
/// A headless scene with the ad manager, its countdown panel, the ad overlay and the player's cash,
/// over the real network stand-in fed by scripted decisions. Collects the log lines of this test's thread.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The test's own thread, compared in Collect with the thread that writes a log line.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public AdFixture(Action<ScriptedAdDecisions>? script = null, IPreferences? store = null)
    {
        Host = new HeadlessHost(preferences: store);
        script?.Invoke(Decisions);
        Network = new HttpAdNetwork(Decisions);
        Log.Logged += Collect;
        Host.Build(_ =>
        {
            var player = new GameObject("Player");
            Cash = player.AddComponent<SoftCurrencyHolder>();
            var overlay = new GameObject("Ads Overlay");
            Overlay = overlay.AddComponent<AdOverlay>(o => o._network = Network);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = UIElements.CreateElement("Timer Panel", canvas.Transform).StretchToParent();
            Panel = panel.GameObject;
            Label = UIElements.CreateElement("Timer Text", panel.Transform).GameObject.AddComponent<Text>(t => t.Value = "Get ready");
            Panel.SetActive(false);
            var manager = new GameObject("Ad Manager");
            Manager = manager.AddComponent<AdManager>(m =>
            {
                m._adNetwork = Network;
                m._currencyHolder = Cash;
                m.TimerPanel = Panel;
                m.TimerText = Label;
            });
        });
        Manager.InterstitialWatched += Credits.Add;
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }
    public ScriptedAdDecisions Decisions { get; } = new();
    public HttpAdNetwork Network { get; }
    public AdManager Manager { get; private set; } = null!;
    public AdOverlay Overlay { get; private set; } = null!;
    public SoftCurrencyHolder Cash { get; private set; } = null!;
    public GameObject Panel { get; private set; } = null!;
    public Text Label { get; private set; } = null!;

    /// <summary>The impression tokens the manager asked to be credited.</summary>
    public List<string> Credits { get; } = [];

    public List<string> Lines { get; } = [];

    /// <summary>Real seconds since start: a full-screen ad holds game time, so its playback is timed in real time.</summary>
    public double Now => Host.Runtime.Time.UnscaledTime;

    /// <summary>Game seconds since start (standing still while an ad covers the screen).</summary>
    public double GameNow => Host.Runtime.Time.Time;

    /// <summary>Steps 60 fps frames until the real clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (Now < seconds) Host.Step(Frame);
    }

    /// <summary>
    /// Whole frames are stepped, so the clock can end up to about one frame past the requested
    /// time.
    /// </summary>
    public void RunFor(double seconds) => RunUntil(Now + seconds);

    public bool Logged(string line) => Lines.Contains(line);

    public bool LoggedStartingWith(string prefix) => Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private void Collect(LogEntry e)
    {
        // The log event is shared by tests that may run in parallel; lines from other threads are
        // dropped so they cannot satisfy or spoil an assertion here.
        if (Environment.CurrentManagedThreadId == _thread) lock (Lines) Lines.Add(e.Message);
    }

    public void Dispose()
    {
        Log.Logged -= Collect;
        Network.Dispose();
    }
}
