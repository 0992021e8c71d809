/*
 * Builds the server with one or more bad settings and expects the build itself to throw, before
 * anything listens or a database file appears. Each row pairs the arguments with text the error
 * must contain, so an operator can tell which setting to correct. The store path points into a
 * temporary directory made for the row and removed whatever the outcome.
 */
using Microsoft.Extensions.Options;

namespace Pitlane.Server.Tests;

public sealed class ServerOptionsTests
{
    [Theory]
    [InlineData("--Limits:WindowSeconds=0", "Limits:WindowSeconds")]
    [InlineData("--Sessions:LifetimeHours=-1", "Sessions:LifetimeHours")]
    [InlineData("--Redemption:OverBudget=later", "Redemption:OverBudget")]
    [InlineData("--Tournaments:Monthly:MinEntrants=0", "MinEntrants")]
    [InlineData("--AdNetwork:FillRate=1.5", "FillRate")]
    [InlineData("--AdNetwork:MaxLoadDelayMs=10", "MaxLoadDelayMs")]
    [InlineData("--Wheel:Pieces:0:Weight=-2", "Wheel:Pieces")]
    [InlineData("--Wheel:Pieces:0:Category=Gold --Wheel:Pieces:0:Amount=100", "Category must be one of the rewards the game has: Money, Kerit, Cash, Boost.")]
    [InlineData("--Wheel:BoostFactor=1", "Wheel:BoostFactor")]
    [InlineData("--Wheel:Pieces:0:Category=Boost --Wheel:Pieces:0:Amount=1441 --Wheel:Pieces:0:Weight=1", "a Boost piece's Amount (minutes) must be at most 1440")]
    [InlineData("--Storage:Provider=oracle", "Storage:Provider must be sqlite or postgres")]
    [InlineData("--Limits:WindowSeconds=0 --AdNetwork:FillRate=2", "Limits:WindowSeconds must be more than 0.; AdNetwork: FillRate")]
    public void Settings_out_of_range_refuse_the_start_naming_the_setting_before_the_store_is_opened(string settings, string named)
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-options-test-").FullName;
        try
        {
            var db = Path.Combine(dir, "server.db");
            // A row may hold several arguments separated by spaces, so no value can contain one.
            // The last row breaks two settings and expects both in a single message.
            var e = Assert.Throws<OptionsValidationException>(() =>
                ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=None", $"--Storage:Path={db}", .. settings.Split(' ')]));
            Assert.Contains(named, e.Message, StringComparison.Ordinal);
            // Opening a SQLite store would create this file, so its absence shows that validation
            // came first.
            Assert.False(File.Exists(db));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

}
