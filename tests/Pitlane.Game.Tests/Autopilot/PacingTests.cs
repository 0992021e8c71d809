using Pitlane.Engine;
using Pitlane.Game.Autopilot;
using Pitlane.Game.Garages;
using Pitlane.Game.Scenes.Garage;
using Xunit.Abstractions;

namespace Pitlane.Game.Tests.Autopilot;

/// <summary>
/// The economy's regression check: the autopilot plays each shipped garage from an empty save, with
/// hires and without (side by side, each on its own thread and runtime), and both runs must keep the
/// pacing band the level file carries. One class per garage, so the three run in parallel.
/// </summary>
public abstract class PacingTests(ITestOutputHelper output, int index)
{
    [Fact]
    public async Task The_autopilot_gets_through_the_garage_inside_its_pacing_band()
    {
        var level = GarageCatalogue.Shipped[index];
        var band = level.Pacing ?? throw new Xunit.Sdk.XunitException($"{level.Name} carries no pacing band");
        var limit = band.MaxTotalMinutes * 2;
        var runs = new[] { true, false }.Select(hires => Task.Factory.StartNew(() => Play(index, hires, limit), TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(runs);
        var (withHires, withoutHires) = (results[0], results[1]);
        output.WriteLine(PacingCheck.Table(level.Name, withHires, withoutHires));
        foreach (var u in withHires.Record.Unlocks) output.WriteLine($"{u.Seconds / 60,6:0.00} {u.Verb} {u.Name} for {u.Price}");
        var problems = PacingCheck.Check(band, withHires, withoutHires);
        Assert.True(problems.Count == 0, $"{level.Name} left its pacing band:\n" + string.Join("\n", problems));
    }

    private static AutopilotResult Play(int index, bool hires, double minutes)
    {
        var host = AutopilotGarage.Open(index, AutopilotRun.DefaultSeed);
        return new AutopilotRun(host.Runtime, TextWriter.Null, hires).Play(minutes);
    }
}

public sealed class FirstGaragePacingTests(ITestOutputHelper output) : PacingTests(output, 0);

public sealed class SecondGaragePacingTests(ITestOutputHelper output) : PacingTests(output, 1);

public sealed class ThirdGaragePacingTests(ITestOutputHelper output) : PacingTests(output, 2);
