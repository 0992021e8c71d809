namespace Pitlane.Server.Tests.Support;

/// <summary>Wheel settings whose draw is certain: every piece but one weighs 0.</summary>
public static class FixedWheel
{
    /// <summary>Eight pieces as the game shows them; only <paramref name="winner"/> can come up.</summary>
    public static string[] Args(int winner = 6)
    {
        var pieces = Pitlane.Contracts.WheelTable.Default;
        return pieces.SelectMany((p, i) => new[]
        {
            $"--Wheel:Pieces:{i}:Category={p.Category}", $"--Wheel:Pieces:{i}:Amount={p.Amount}", $"--Wheel:Pieces:{i}:Weight={(i == winner ? 1 : 0)}",
        }).ToArray();
    }

    /// <summary>Draws a spin and claims it the way the game does; returns the claim's result.</summary>
    public static async Task<Player.Result> SpinAndClaimAsync(Player p)
    {
        var spin = (await p.CallRawAsync("SpinWheel", "{}")).Body!["result"]!;
        Assert.True(spin["success"]!.GetValue<bool>(), spin.ToJsonString());
        return await p.CallAsync("UpdateBalance", new { amount = spin["amount"]!.GetValue<long>(), type = "Spinner", symbol = "BTC" });
    }
}
