using Pitlane.Engine;
using Pitlane.Game.Autopilot;
using Pitlane.Game.Scenes;
using Xunit.Abstractions;

namespace Pitlane.Game.Tests.Autopilot;

public class AutopilotPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void A_few_minutes_on_the_playground_earn_cash_and_unlock_zones()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        CorePlaygroundScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        var log = new StringWriter();

        var result = new AutopilotRun(host.Runtime, log).Play(minutes: 4);
        output.WriteLine(log.ToString());
        output.WriteLine(result.Summary);

        Assert.True(result.Record.PeakCash > 0);
        Assert.True(result.Unlocked >= 1, result.Summary);
    }
}
