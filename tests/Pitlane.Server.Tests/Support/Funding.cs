namespace Pitlane.Server.Tests.Support;

/// <summary>
/// An operator rule that opens "addPoint" and "addKerit" for fixed amounts, so tests can give a player
/// a balance; without it both functions are closed.
/// </summary>
public static class Funding
{
    public static readonly string[] Args =
    [
        "--EarnPolicy:Rules:addPoint:Symbol=BTC",
        "--EarnPolicy:Rules:addPoint:Amounts:0=10",
        "--EarnPolicy:Rules:addPoint:Amounts:1=150",
        "--EarnPolicy:Rules:addPoint:Amounts:2=500",
        "--EarnPolicy:Rules:addKerit:Symbol=KRT",
        "--EarnPolicy:Rules:addKerit:Amounts:0=5",
        "--EarnPolicy:Rules:addKerit:Amounts:1=20",
        "--EarnPolicy:Rules:addKerit:Amounts:2=500",
    ];

    public static async Task SatsAsync(Player p, params int[] amounts)
    {
        foreach (var a in amounts) Assert.True((await p.CallAsync("addPoint", new { amount = a })).Success);
    }

    public static async Task KeritAsync(Player p, params int[] scores)
    {
        foreach (var s in scores)
            Assert.True((await p.CallAsync("addKerit", new { score = s, type = "test", timestamp = 0L, isTournamentFee = false })).Success);
    }
}
