using Pitlane.Engine;
using Pitlane.Game.Tests.Ads;
using Pitlane.Platform.Ads;
using static Pitlane.Game.Tests.Ads.ScriptedAdDecisions;

namespace Pitlane.Game.Tests.Progression;

/// <summary>Every step bought on the upgrade panel is followed by its markers, a ready check and, with a video loaded, the video.</summary>
public sealed class UpgradeVideoTests : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _lines = [];
    private readonly ScriptedAdDecisions _decisions = new();
    private AdOverlay _overlay = null!;

    public UpgradeVideoTests() => Log.Logged += Collect;

    public void Dispose() => Log.Logged -= Collect;

    private void Collect(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId == _thread) lock (_lines) _lines.Add(e.Message);
    }

    private ProgressionRig Rig(Mode rewarded, int cash)
    {
        _decisions.Set(AdFormat.Rewarded, rewarded);
        var network = new HttpAdNetwork(_decisions);
        var rig = new ProgressionRig(startCash: cash,
            capacity: ProgressionRig.Ladder((6, 100), (8, 250), (10, 400)),
            speed: ProgressionRig.Ladder((4, 120), (5, 300)),
            sceneExtras: () =>
            {
                _overlay = new GameObject("Ads Overlay").AddComponent<AdOverlay>(o => o._network = network);
                new GameObject("Ad Manager").AddComponent<AdManager>(m => m._adNetwork = network);
            });
        rig.Run(30);
        return rig;
    }

    // The lines of one press, from the first marker on, without the network's own callbacks.
    private string[] Press(ProgressionRig rig, Func<ProgressionRig.Panel, Pitlane.Engine.UI.Button> button)
    {
        var from = _lines.Count;
        button(rig.PlayerMenu).Press();
        return _lines.Skip(from).Where(l => l is "3333333333" or "444444444" or "22222222222" or "11111111111"
            || l.StartsWith("Developer isReady video....", StringComparison.Ordinal) || l == "Developer show video....").ToArray();
    }

    public static TheoryData<string, int, Mode, string[], bool> Presses => new()
    {
        // a capacity press with cash for two steps and a video loaded: each step has its attempt; the second finds the first one playing
        { "capacity", 350, Mode.Fill, ["3333333333", "Developer isReady video....True", "Developer show video....", "444444444",
            "3333333333", "Developer isReady video....False", "444444444"], true },
        // no video loaded: the markers and the ready check, no video
        { "capacity", 100, Mode.NoFill, ["3333333333", "Developer isReady video....False", "444444444"], false },
        { "speed", 120, Mode.Fill, ["22222222222", "Developer isReady video....True", "Developer show video....", "11111111111"], true },
        // nothing bought: no attempt at all
        { "speed", 50, Mode.Fill, [], false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_bought_step_is_followed_by_its_markers_a_ready_check_and_the_video_when_one_is_loaded(
        string side, int cash, Mode rewarded, string[] lines, bool videoShown)
    {
        var rig = Rig(rewarded, cash);
        var cashBefore = rig.Cash.Value;
        Assert.Equal(lines, Press(rig, p => side == "capacity" ? p.Capacity : p.Speed));
        Assert.Equal(videoShown, _overlay.Current is not null);

        // Watched to its end, the video grants nothing beyond the step already paid.
        var spent = cashBefore - rig.Cash.Value;
        rig.Run(60 * 20);
        Assert.Equal(cashBefore - spent, rig.Cash.Value);
        Assert.Equal(videoShown, _lines.Any(l => l.StartsWith("Developer onReward------->", StringComparison.Ordinal)));
    }
}
