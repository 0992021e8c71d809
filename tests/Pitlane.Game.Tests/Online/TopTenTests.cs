/*
 * Runs the menu's leaderboard and its tournament countdown against a live server whose SetTime
 * clock does not move by itself. The constructor fixes the wheel to one 50-sat piece, so a
 * player's score is simply 50 times the spins claimed. Play enters a backend in the tournament and
 * spins for it, and Call waits for each backend answer through the rig. One test ranks the player
 * against ten others; the other compares the header with the period end the server reports.
 */
using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Online.Testing;
using Pitlane.Platform;
using Pitlane.Platform.Backend;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Tests.Online;

/// <summary>The menu's TOP 10 and the tournament countdown against the real server's board and clock.</summary>
[Collection(OnlineCollection.Name)]
public sealed class TopTenTests : IDisposable
{
    private readonly SetTime _time = new(new DateTimeOffset(2026, 12, 17, 10, 0, 30, TimeSpan.Zero));
    private readonly LiveServer _server;
    private readonly MenuRig _rig;
    /// <summary>
    /// The extra players' platforms, kept so that Dispose can end them before the rig and the
    /// server they were built on.
    /// </summary>
    private readonly List<OnlinePlatform> _others = [];

    public TopTenTests()
    {
        var args = new List<string>
        {
            "--EarnPolicy:Rules:addKerit:Symbol=KRT", "--EarnPolicy:Rules:addKerit:Amounts:0=20",
            "--EarnPolicy:SpinIntervalSeconds=0", "--EarnPolicy:SpinDailyCap=0",
        };
        var pieces = WheelTable.Default;
        // Only piece 6 has a weight, so each draw lands on it and the scores are exact: two spins
        // make 100, one makes 50.
        for (var i = 0; i < pieces.Count; i++)
            args.AddRange([$"--Wheel:Pieces:{i}:Category={pieces[i].Category}", $"--Wheel:Pieces:{i}:Amount={pieces[i].Amount}", $"--Wheel:Pieces:{i}:Weight={(i == 6 ? 1 : 0)}"]);
        _server = new LiveServer(_time, args.ToArray());
        _rig = new MenuRig(_server, _server.NewDataDirectory());
        _rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
    }

    public void Dispose()
    {
        foreach (var p in _others) p.Dispose();
        _rig.Dispose();
        _server.Dispose();
    }

    private T Call<T>(Task<T> call)
    {
        // Waiting goes through the rig rather than blocking on the task, because the other
        // players' platforms share the rig's main thread. Result is read only once the task is
        // complete; a failed call throws here.
        _rig.Until(() => call.IsCompleted, "a call");
        return call.Result;
    }

    /// <summary>Enters the weekly tournament and wins <paramref name="spins"/> drawn spins of 50 sats (its score).</summary>
    private void Play(IGameBackend backend, int spins)
    {
        // The Kerit has to come first: the entry fee of 10 is paid out of these 20.
        Assert.True(Call(backend.ExecuteFunctionAsync(FunctionNames.AddKerit, """{"score":20,"type":"test"}""")).Succeeded);
        Assert.True(Call(backend.SubtractKeritForTournamentAsync(new TournamentFeeArgs(10, "PlayerScore"))).Value!.success);
        for (var i = 0; i < spins; i++)
        {
            // Each spin is sent under a fresh id, and the claim names the SpinId from the server's
            // answer.
            var spin = Call(backend.SpinWheelAsync(Guid.NewGuid().ToString("N"))).Value!;
            Assert.True(Call(backend.ClaimSpinAsync(new ClaimSpinArgs(spin.SpinId))).Value!.Success);
        }
    }

    [Fact]
    public void Top_ten_shows_you_outside_the_ten_by_rank_and_highlights_your_row_inside_it()
    {
        _rig.LoggedIn();
        for (var i = 0; i < 10; i++)
        {
            var other = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _server.NewDataDirectory(), _rig.Host.MainThread, new RecordingOs());
            _others.Add(other);
            Assert.True(Call(other.Backend.LoginWithCustomIdAsync(other.DeviceId, true)).Succeeded);
            Play(other.Backend, 2);
        }
        // One spin gives the player 50 against ten scores of 100, hence rank 11.
        Play(_rig.Platform.Backend, 1);
        var board = _rig.Host.Runtime.Services.TryGet<LeaderboardManager>()!;

        _rig.Menu.TopTenButton.Press();
        // The rank text is awaited first, since the board fills in only after the server has
        // answered.
        _rig.Until(() => board.URankTxt!.Value == "you: #11", "the player's rank outside the ten");
        Assert.All(_rig.Menu.TopScores, s => Assert.Equal("100", s.Value));
        Assert.DoesNotContain(_rig.Menu.TopNames, n => n.Color == M.Accent);

        // Three more prizes: first place, the row in the ten drawn in the highlight.
        for (var i = 0; i < 3; i++)
        {
            // Spun directly, because Play would pay the entry fee again. The score goes from 50 to
            // 200, past the others' 100.
            var spin = Call(_rig.Platform.Backend.SpinWheelAsync(Guid.NewGuid().ToString("N"))).Value!;
            Assert.True(Call(_rig.Platform.Backend.ClaimSpinAsync(new ClaimSpinArgs(spin.SpinId))).Value!.Success);
        }
        // Closed and opened again, the board is read afresh.
        _rig.Controller.LeaderboardPanel!.SetActive(false);
        _rig.Menu.TopTenButton.Press();
        // Wait for the new score itself: the rows may still show the 100s of the first opening
        // until the answer arrives.
        _rig.Until(() => _rig.Menu.TopScores[0].Value == "200", "the new first place");
        Assert.Equal(_rig.Platform.Backend.PlayerId, _rig.Menu.TopNames[0].Value);
        Assert.Equal(M.Accent, _rig.Menu.TopNames[0].Color);
        Assert.Single(_rig.Menu.TopNames, n => n.Color == M.Accent);
        _rig.Until(() => board.URankTxt!.Value == "1.", "the player's own row");
        _rig.Settle();
    }

    [Fact]
    public void The_header_countdown_runs_from_the_log_in_toward_the_servers_period_end_by_the_servers_clock()
    {
        _rig.LoggedIn();
        // The board of the tournament the menu shows.
        var statistic = BackendGameController.StatisticOf(_rig.Controller.tournamentType);
        var page = Call(_rig.Platform.Backend.GetLeaderboardAroundPlayerAsync(statistic, 1)).Value!;
        var header = _rig.Menu.Header;
        // A non-zero offset shows that the server's time has reached the game, as the test's fixed
        // date differs from the machine's clock. Text alone could still be counted by the local
        // clock.
        _rig.Until(() => header._menuSecondsText!.Value != "" && _rig.Host.Runtime.Services.TryGet<TimeManger>()!.ServerOffset != TimeSpan.Zero, "the countdown");
        // More frames let the header redraw with that offset.
        _rig.Frames(70);
        // The server's clock stands still here, and half a minute from a whole one: the few seconds the
        // test takes cannot turn the minutes.
        var left = page.NextReset!.Value - _time.GetUtcNow();
        Assert.True(left > TimeSpan.FromMinutes(20), left.ToString());
        string Part(int n) => n.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        // Days, Hours and Minutes are the parts of the span, not its totals: 3 days, 5 hours and 7
        // minutes read "03 :", "05 :" and "07 :". The seconds are not compared.
        Assert.Equal((Part(left.Days) + " :", Part(left.Hours) + " :", Part(left.Minutes) + " :"),
            (header._menudaysText!.Value, header._menuHoursText!.Value, header._menuMinutesText!.Value));
    }
}
