/*
 * Feeds damaged records to the buy zone, the cash and the player saves, and checks that Load logs
 * an error and leaves the object as it was. Each test writes the bad value to the runtime's
 * preferences, creates the object, opens a log watch and then loads.
 */
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Saves;

/// <summary>Stored data the game cannot read is logged with its key and never changes the object.</summary>
public class CorruptedRecordTests
{
    /// <summary>
    /// The saved objects receive a key but no store, so a runtime has to exist to supply the
    /// preferences they read.
    /// </summary>
    private readonly Runtime _runtime = new();

    /// <summary>
    /// The rows range from broken syntax to valid JSON of the wrong shape. 99999999999 is a proper
    /// number but exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{"_dynamicCost":{"_currentCost":"lots","_currentPercent":0.5}}""")]
    [InlineData("""{"_dynamicCost":{"_currentCost":99999999999,"_currentPercent":0.5}}""")]
    [InlineData("""{"_dynamicCost":[0,0]}""")]
    [InlineData("[1,2,3]")]
    [InlineData("""{"_dynamicCost":{"_currentCost":0""")]
    [InlineData("""{"_dynamicCost":{"_currentCost":-40,"_currentPercent":-0.2}}""")] // parses, but never negative
    public void A_buy_zone_keeps_its_price_and_stays_locked(string text)
    {
        // A key of its own for each row lets the log check below find this row's error and no
        // other.
        var key = "zone-" + Guid.NewGuid();
        _runtime.Preferences.SetString(key, text);
        var zone = new BuyZone(250, key);
        var events = 0;
        zone.Unlocked += _ => events++;
        zone.CostUpdated += () => events++;

        using var log = new LogWatch();
        zone.Load();

        // A full price of 250, a percent of 1 and no events: the failed load must not announce a
        // change either.
        Assert.Equal((250, 1f, 0), (zone.CurrentCost, zone.CurrentPercent, events));
        Assert.Single(log.Matching(LogLevel.Error, key));
        Assert.Equal(text, _runtime.Preferences.GetString(key)); // left for a look, not overwritten by the load
    }

    [Theory]
    [InlineData("""{"_value":"a fortune"}""")]
    [InlineData("""{"_value":12.5}""")]
    [InlineData("""{"_value":null}""")]
    [InlineData("{")]
    [InlineData("""{"_value":-1}""")]            // parses, but cash is never negative: a damaged save
    [InlineData("""{"_value":-2147483648}""")]
    public void Cash_keeps_its_amount(string text)
    {
        _runtime.Preferences.SetString(SoftCurrency.SaveKey, text);
        var cash = new SoftCurrency();

        using var log = new LogWatch();
        cash.Load();

        Assert.Equal(0, cash.Value);
        // The error is looked up by the quoted key name, and more than one matching entry is
        // accepted.
        Assert.NotEmpty(log.Matching(LogLevel.Error, "\"SoftCurrency\""));
    }

    [Fact]
    public void A_value_of_another_kind_under_the_key_is_unreadable_too()
    {
        _runtime.Preferences.SetInt("player-int", 5);
        var player = new PlayerSaves("player-int");
        // Set before the load, so that finding 8 afterwards shows the value was kept and not reset
        // to a default.
        player.SetCapacity(8);

        using var log = new LogWatch();
        player.Load();

        Assert.Equal(8, player.StackCapacity);
        Assert.Single(log.Matching(LogLevel.Error, "player-int"));
    }
}
