/*
 * Plays referrals through the server's own calls: a friend fetches a code, a newcomer enters it,
 * earns, and the friend then claims. The shared helpers start a server with funding and a fixed
 * wheel, fetch codes, earn for a group of players and sum the referral payouts in the ledger. Time
 * is the server's settable clock, so waiting periods are crossed by advancing it between calls.
 * The order matters throughout, since a claim depends on the code entered, the earnings made and
 * the account's age at that moment. Two subclasses run it all on SQLite and PostgreSQL.
 */
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Referrals, decided by the server: own codes, entered once, never one's own, paid once after real play, inside the budget.</summary>
public abstract class ReferralTests
{
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// The caller owns both results and must declare the backend first, so that disposal in reverse
    /// order stops the server before its store goes away.
    /// </summary>
    private async Task<(Backend Backend, RunningServer Server)> StartAsync(params string[] args)
    {
        var backend = await BackendAsync();
        // The test's own arguments come last, because the last value wins when a command-line
        // setting is repeated.
        return (backend, await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6), .. args]));
    }

    private static async Task<string> CodeOf(Player p)
    {
        var answer = await p.CallAsync("getReferralCode");
        Assert.True(answer.Success, answer.Text);
        return answer.Text;
    }

    /// <summary>Three earnings the server verified: two drawn spins, claimed, and the follow reward.</summary>
    private static async Task PlayForRealAsync(RunningServer server, IReadOnlyList<Player> players)
    {
        // The whole group spins before the clock moves, so one advance of 301 seconds serves all
        // the players. Advancing inside the loop would age the accounts by a different amount for
        // each group size.
        foreach (var p in players) Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
        server.Time.Advance(TimeSpan.FromSeconds(301));
        foreach (var p in players) Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
        foreach (var p in players) Assert.True((await p.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC" })).Success);
    }

    /// <summary>
    /// Sums the referral entries of all players, which is what a service-wide budget limits. With
    /// no such entry SUM gives NULL, which COALESCE turns into 0.
    /// </summary>
    private static async Task<long> ReferralSatsAsync(RunningServer server) =>
        await server.Service<Pitlane.Server.Storage.Database>().ReadAsync(s =>
            s.LongAsync("SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE reason = 'Referral'")) ?? 0;

    [SkippableFact]
    public async Task A_code_is_the_player_s_own_entered_once_never_one_s_own_and_paid_once_only_after_real_play()
    {
        var (backend, server) = await StartAsync("--Redemption:WithdrawableAfterHours=24");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var friend = await Player.LoginAsync(http, "friend");
        var newcomer = await Player.LoginAsync(http, "newcomer");
        var other = await Player.LoginAsync(http, "other");
        var code = await CodeOf(friend);
        // Eight characters from capitals and digits, without I, O, 0 and 1.
        Assert.Matches("^[A-HJ-NP-Z2-9]{8}$", code);
        Assert.Equal(code, await CodeOf(friend));
        Assert.NotEqual(code, await CodeOf(other));

        // Each refusal has its own cause: ABC fails on its form, while ZZZZZZZZ has a valid form
        // and fails only because nobody owns it. The newcomer's two failures must not use up the
        // single entry, since the real code is accepted right after.
        foreach (var (who, entered, refusal) in new[]
        {
            (friend, code, "your own referral code"),
            (newcomer, "ABC", "8 letters and digits"),
            (newcomer, "ZZZZZZZZ", "No player has this referral code"),
        })
        {
            var answer = await who.CallAsync("enterReferralCode", new { code = entered });
            Assert.False(answer.Success);
            Assert.Contains(refusal, answer.Text, StringComparison.Ordinal);
        }
        // The code is entered in lower case, so matching must ignore case even though codes are
        // issued in capitals.
        Assert.True((await newcomer.CallAsync("enterReferralCode", new { code = code.ToLowerInvariant() })).Success);
        var second = await newcomer.CallAsync("enterReferralCode", new { code = await CodeOf(other) });
        Assert.False(second.Success);
        Assert.Contains("already entered", second.Text, StringComparison.Ordinal);

        // Sats handed to the newcomer by an operator rule are not play; nor is an account a day younger than payouts allow.
        await Funding.SatsAsync(newcomer, 500);
        var early = await friend.CallAsync("claimReferrals");
        Assert.False(early.Success);
        Assert.Contains("1 still need to play", early.Text, StringComparison.Ordinal);
        await PlayForRealAsync(server, [newcomer]);
        // The newcomer has now played, but the account is only 301 seconds old against the
        // required 24 hours, so this refusal comes from age alone.
        Assert.False((await friend.CallAsync("claimReferrals")).Success);
        server.Time.Advance(TimeSpan.FromHours(24));

        // The balance is read just before the claim, so the 50 sats are measured as a difference
        // and the refused second claim must leave the same total.
        var before = await friend.SatsAsync();
        var paid = await friend.CallAsync("claimReferrals");
        Assert.True(paid.Success, paid.Text);
        Assert.Equal(before + 50, await friend.SatsAsync());
        var again = await friend.CallAsync("claimReferrals");
        Assert.False(again.Success);
        Assert.Equal(before + 50, await friend.SatsAsync());
        // The newcomer referred nobody, and referring does not pay the one referred.
        Assert.False((await newcomer.CallAsync("claimReferrals")).Success);
        await Invariants.AssertHoldAsync(server);
    }

    /// <summary>
    /// Twenty referrals at the 50 sats paid in the test above would come to 1000, so both limits
    /// cut in: 150 covers three payments and 100 covers two.
    /// </summary>
    public static TheoryData<string[], long> Budgets => new()
    {
        // the referrals' own day budget when the service has none
        { ["--Referrals:DailyBudget=150"], 150 },
        // the service's payout budget when it has one
        { ["--Redemption:ServiceDailyBudget=100"], 100 },
    };

    [SkippableTheory]
    [MemberData(nameof(Budgets))]
    public async Task Twenty_throwaway_accounts_referring_each_other_in_a_ring_are_paid_at_most_the_budget(string[] budget, long most)
    {
        var (backend, server) = await StartAsync(budget);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var ring = new List<Player>();
        for (var i = 0; i < 20; i++) ring.Add(await Player.LoginAsync(http, $"ring-{i}"));
        var codes = new List<string>();
        foreach (var p in ring) codes.Add(await CodeOf(p));
        // Player i enters the code of player i + 1, and the modulo closes the ring: player 19
        // enters the code of player 0. Everyone therefore refers one player and is referred once.
        for (var i = 0; i < ring.Count; i++)
            Assert.True((await ring[i].CallAsync("enterReferralCode", new { code = codes[(i + 1) % ring.Count] })).Success);
        await PlayForRealAsync(server, ring);
        server.Time.Advance(TimeSpan.FromHours(24));

        // The claims run at the same time to compete for the last of the budget. Single answers
        // are not checked, because most claims must be refused and which ones win is not fixed.
        await Task.WhenAll(ring.Select(p => p.CallAsync("claimReferrals")));
        // A second, sequential round lets players who lost the race try again, and would expose a
        // repeated payment. The exact total below then shows that the budget is both used up and
        // not exceeded.
        foreach (var p in ring) await p.CallAsync("claimReferrals");
        Assert.Equal(most, await ReferralSatsAsync(server));
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task Follow_rewards_for_different_links_each_count_as_play_towards_a_referral()
    {
        // Zero hours removes the wait for account age, and two qualifying earnings are enough, so
        // the two follow rewards alone decide the claim.
        var (backend, server) = await StartAsync("--Redemption:WithdrawableAfterHours=0", "--Referrals:QualifyingEarnings=2",
            "--EarnPolicy:FollowLinks:0=https://a.example/x", "--EarnPolicy:FollowLinks:1=https://b.example/y");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var friend = await Player.LoginAsync(http, "friend");
        var newcomer = await Player.LoginAsync(http, "newcomer");
        Assert.True((await newcomer.CallAsync("enterReferralCode", new { code = await CodeOf(friend) })).Success);
        // Both calls have the same type, amount and symbol and differ only in the link. If they
        // counted as one earning, the newcomer would have one of the two needed and the claim
        // below would fail.
        foreach (var link in new[] { "https://a.example/x", "https://b.example/y" })
            Assert.True((await newcomer.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC", link })).Success);

        var paid = await friend.CallAsync("claimReferrals");
        Assert.True(paid.Success, paid.Text);
        await Invariants.AssertHoldAsync(server);
    }
}

public sealed class SqliteReferralTests : ReferralTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresReferralTests : ReferralTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
