/*
 * Checks that the level loader accepts the shipped garages and refuses broken ones with the file,
 * the place and the reason. Most tests take a fresh copy of the shipped garage as a JSON tree,
 * spoil it in one or more places, and pass its text to LevelLoader.Parse, which returns a result
 * holding either a level or errors. Because the starting level is valid, an error can be put down
 * to the change made. The tables name entries by their position in the shipped garage, so
 * reordering that file means adjusting the indexes and paths here.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Tests.Garage;

public class LevelValidatorTests
{
    /// <summary>
    /// Only a name handed to Parse for its messages; no file of this name is opened.
    /// </summary>
    private const string File = "broken.json";

    /// <summary>
    /// Reads the embedded level anew on each call, so a change made by one test cannot leak into
    /// another. JSON comments are skipped, as the parser would reject them by default.
    /// </summary>
    private static JsonNode Shipped()
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("Pitlane.Game.content.levels.garage.json")!;
        return JsonNode.Parse(stream, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
    }

    /// <summary>
    /// The tree is turned back into text, so the broken level goes through the same reading and
    /// checking as a real file. A break that reaches for an entry that does not exist throws here
    /// instead of producing an error.
    /// </summary>
    private static LevelLoadResult Load(Action<JsonNode> breakIt)
    {
        var level = Shipped();
        breakIt(level);
        return LevelLoader.Parse(level.ToJsonString(), File);
    }

    /// <summary>
    /// Counts from 0 within the first chain, just as the error paths do: Zone(l, 3) is reported as
    /// chains[0].zones[3].
    /// </summary>
    private static JsonNode Zone(JsonNode level, int i) => level["chains"]![0]!["zones"]![i]!;

    [Fact]
    public void The_shipped_garage_passes_and_has_every_bay_kind_three_part_kinds_with_machines_and_trucks_rooms_and_twelve_unlocks()
    {
        var result = LevelLoader.LoadShippedGarage();
        Assert.Empty(result.Errors);
        var level = result.Level!;
        // Both lists are sorted and the level's is made distinct, so this demands each known kind
        // at least once and no other.
        Assert.Equal(BayEntry.Kinds.Order(), level.Bays.Select(b => b.Kind).Distinct().Order());
        // A part kind counts only when a processor makes it and a truck brings it; with one of the
        // two missing it could not be served.
        var served = level.PartKinds.Where(k => level.Processors.Any(p => p.PartKind == k.Id) && level.Trucks.Any(t => t.PartKind == k.Id));
        Assert.True(served.Count() >= 3);
        Assert.NotEmpty(level.Rooms);
        Assert.True(level.Chains.Sum(c => c.Zones.Count) >= 12);
        // A room that no zone unlocks could not be bought open, so each must be the target of some
        // zone.
        Assert.All(level.Rooms, r => Assert.Contains(level.Chains.SelectMany(c => c.Zones), z => z.Unlocks == r.Id));
    }

    /// <summary>
    /// Each row holds a description, the change, the path expected in the error and a piece of its
    /// reason. The path is where the loader reports the trouble, which need not be where the change
    /// was made: removing the processor that makes soap is reported at the bay that orders it.
    /// Where a rule depends on two values, the row sets both, as with the save scope and the key
    /// that starts with it. Many rows sit on or just past a limit, such as a price of 0 where 1 is
    /// the least.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string> Broken => new()
    {
        { "unknown part kind", l => l["processors"]![0]!["partKind"] = "tire", "processors[0].partKind", "unknown part kind \"tire\"" },
        { "part fitted on an unknown place", l => l["partKinds"]![0]!["fitsOn"] = "wheel", "partKinds[0].fitsOn", "\"wheel\" is not one of wheels" },
        { "bay order of an unknown kind", l => l["bays"]![0]!["orders"]![1] = "oyl", "bays[0].orders[1]", "unknown part kind \"oyl\"" },
        { "chain that points nowhere", l => Zone(l, 3)["unlocks"] = "tyre-truk", "chains[0].zones[3].unlocks", "points nowhere" },
        { "negative price", l => Zone(l, 2)["price"] = -25, "chains[0].zones[2].price", "is negative (-25)" },
        { "zero price", l => Zone(l, 2)["price"] = 0, "chains[0].zones[2].price", "needs a price of at least 1" },
        { "two zones with one GUID", l => Zone(l, 5)["guid"] = "garage-zone-tyre-truck", "chains[0].zones[5].guid", "also the key of chains[0].zones[0]" },
        { "one target sold twice", l => Zone(l, 4)["unlocks"] = "tyre-press", "chains[0].zones[4].unlocks", "already opened by chains[0].zones[1]" },
        { "missing member", l => l["player"]!.AsObject().Remove("speed"), "player.speed", "is missing" },
        { "unknown member", l => l["tuning"]!["buyDelai"] = 0.4, "tuning.buyDelai", "unknown member" },
        { "value of the wrong kind", l => l["cash"]!["pieceValue"] = "five", "cash.pieceValue", "expected a whole number, found the text \"five\"" },
        { "vector of the wrong length", l => l["bays"]![2]!["position"] = new JsonArray(3.9, 0, 12), "bays[2].position", "has 3 numbers; needs 2" },
        { "unknown bay kind", l => l["bays"]![1]!["kind"] = "carWash", "bays[1].kind", "\"carWash\" is not one of" },
        { "lift without its numbers", l => l["bays"]![0]!.AsObject().Remove("riseTime"), "bays[0].riseTime", "a lift needs more than 0" },
        { "two ids for one thing", l => l["trucks"]![1]!["id"] = "tyre-press", "trucks[1].id", "already the id of a processor" },
        { "layer used twice", l => l["partKinds"]![1]!["rawLayer"] = 1, "partKinds[1].rawLayer", "already the layer of partKinds[0].layer" },
        { "bad colour", l => l["look"]!["wall"] = "beige", "look.wall", "not a colour" },
        { "burst range upside down", l => l["look"]!["rewards"]!["burstMax"] = 4, "look.rewards.burstMax", "below burstMin 16" },
        { "opening banner without text", l => l["look"]!["rewards"]!["banner"] = " ", "look.rewards.banner", "is empty" },
        { "player off the floor", l => l["player"]!["start"] = new JsonArray(40, 0), "player.start", "on no walkable area" },
        { "pad out of reach", l => Zone(l, 9)["pad"] = new JsonArray(-9.4, 18.7), "chains[0].zones[9].pad", "the player could never stand on it" },
        { "bay order nobody makes", l => l["processors"]!.AsArray().RemoveAt(3), "bays[4].orders[0]", "no processor makes \"soap\"" },
        { "zero capacity", l => l["processors"]![0]!["outputCapacity"] = 0, "processors[0].outputCapacity", "needs at least 1" },
        { "negative time-out", l => l["customers"]!["timeout"] = -5, "customers.timeout", "is negative" },
        { "a sign kind that does not exist", l => l["ui"]!["nearSigns"]!["kinds"] = new JsonArray("billboard"), "ui.nearSigns.kinds[0]", "no kind of sign" },
        { "an exit zone a car takes over 2 s to cross to its exit point", l => l["customers"]!["exitZone"] = new JsonArray(40, 2, 40), "customers.exitZone", "is too large" },
        { "an exit zone of no depth", l => l["customers"]!["exitZone"] = new JsonArray(2, 2, 0), "customers.exitZone", "more than 0" },
        { "save scope of the wrong form", l => l["saveScope"] = "Harbour Two", "saveScope", "must be lower-case letters" },
        { "a key inside the garage's own records", l => { l["saveScope"] = "garage"; Zone(l, 0)["guid"] = "garage.SoftCurrency"; }, "chains[0].zones[0].guid", "starts with the save scope \"garage.\"" },
        { "pacing band upside down", l => l["pacing"]!["maxTotalMinutes"] = 30, "pacing.maxTotalMinutes", "is below minTotalMinutes" },
        { "pacing that asks hires for all the time", l => l["pacing"]!["hireSpeedup"] = 1.2, "pacing.hireSpeedup", "must be below 1" },
        { "VIP cars for every car and more", l => l["customers"]!["vip"] = Vip(share: 1.5), "customers.vip.share", "at most 1" },
        { "VIP cars that pay no more", l => l["customers"]!["vip"] = Vip(payFactor: 1), "customers.vip.payFactor", "must be above 1" },
        { "a VIP time longer than any car waits", l => l["customers"]!["vip"] = Vip(timeLimit: 90), "customers.vip.timeLimit", "longer than the 75 s" },
        { "VIP mark without a colour", l => l["customers"]!["vip"] = Vip(color: "gold"), "customers.vip.color", "not a colour" },
        { "a rush that never ends", l => l["customers"]!["rush"] = Rush(every: 60, length: 60), "customers.rush.length", "shorter than the 60 s" },
        { "a rush that pays no more", l => l["customers"]!["rush"] = Rush(payFactor: 0.5), "customers.rush.payFactor", "must be above 1" },
        { "particle effect without its colour", l => Effect(l, "smoke").Remove("color"), "look.particles.smoke.color", "is missing; only mist and served" },
        { "particle effect that never shows", l => Effect(l, "dust")["emissionRate"] = 0, "look.particles.dust.emissionRate", "the effect never shows" },
        { "particles that fade in past full", l => Effect(l, "water")["endAlphaMultiplier"] = 1.5, "look.particles.water.endAlphaMultiplier", "needs 0 to 1" },
        { "particle cone wider than a half turn", l => Effect(l, "foam")["coneAngle"] = 200, "look.particles.foam.coneAngle", "must be 0 to 180" },
        { "particles sprayed nowhere", l => Effect(l, "mist")["emitDirection"] = new JsonArray(0, 0, 0), "look.particles.mist.emitDirection", "has no direction" },
        { "particles that never live", l => Effect(l, "served")["lifetime"] = 0, "look.particles.served.lifetime", "more than 0" },
        { "served burst in no colour", l => l["look"]!["particles"]!["happy"] = "yellow", "look.particles.happy", "not a colour" },
        { "particle effect left out", l => l["look"]!["particles"]!.AsObject().Remove("foam"), "look.particles.foam", "is missing" },
        { "particle setting misspelt", l => Effect(l, "smoke")["lifetme"] = 1, "look.particles.smoke.lifetme", "unknown member" },
        // The look's sections, all read by the same rules: a share past 1, a size with a zero, a number at 0, a section left out.
        { "car pane longer than its edge", l => l["look"]!["car"]!["parts"]!["paneLength"] = 1.2, "look.car.parts.paneLength", "is 1.2; needs 0 to 1" },
        { "press beam of no height", l => l["look"]!["machines"]!["press"]!["beam"] = new JsonArray(0.86, 0, 0.2), "look.machines.press.beam", "every number must be more than 0" },
        { "rotor knob of no size", l => l["look"]!["machines"]!["rotor"]!["knob"] = 0, "look.machines.rotor.knob", "is 0; needs more than 0" },
        { "wall cap shaded past black", l => l["look"]!["details"]!["wallCapShade"] = -0.2, "look.details.wallCapShade", "needs 0 to 1" },
        { "coins that arc below the line", l => l["look"]!["rewards"]!["coinArc"] = -5, "look.rewards.coinArc", "needs more than 0" },
        { "sign heights left out", l => l["look"]!.AsObject().Remove("details"), "look.details", "is missing" },
        { "purchase sparks that never live", l => Effect(l, "purchaseFull")["lifetime"] = 0, "look.particles.purchaseFull.lifetime", "more than 0" },
        { "truck cab of no height", l => l["look"]!["truck"]!["cab"]!["size"] = new JsonArray(2.0, 0, 1.3), "look.truck.cab.size", "every number must be more than 0" },
        { "truck door hung on no place", l => l["look"]!["truck"]!["hinge"] = new JsonArray(1.1, 0), "look.truck.hinge", "has 2 numbers; needs 3" },
        { "a worker's leg of no length", l => l["look"]!["figure"]!["body"]!["leg"] = new JsonArray(0.19, 0, 0.2), "look.figure.body.leg", "every number must be more than 0" },
        { "a dirt patch of no size", l => l["look"]!["car"]!["extras"]!["dirtPatches"]![1]!["size"] = 0, "look.car.extras.dirtPatches[1].size", "is 0; needs more than 0" },
        { "pads that shrink under the player", l => l["look"]!["details"]!["floorMark"]!["grow"] = 0.9, "look.details.floorMark.grow", "needs at least 1" },
        { "a machine window taller than its machine", l => l["look"]!["machines"]!["body"]!["windowHeight"] = 1.4, "look.machines.body.windowHeight", "is 1.4; needs 0 to 1" },
        { "wash platform without slats", l => l["look"]!["bays"]!["slats"] = 0, "look.bays.slats", "is 0; needs at least 1" },
        { "banknotes painted a word", l => l["look"]!["cash"]!["noteColor"] = "green", "look.cash.noteColor", "\"green\" is not a colour" },
        { "a door window wider than its door", l => l["look"]!["rooms"]!["windowWidth"] = 1.2, "look.rooms.windowWidth", "is 1.2; needs 0 to 1" },
        { "hire zone selling nobody known", l => l["assistants"]!["hireZones"]![0]!["pool"]![1] = "wash-mechanik", "assistants.hireZones[0].pool[1]", "no mechanic or porter is called \"wash-mechanik\"" },
        { "hire stand coming with nothing", l => l["assistants"]!["hireStands"]![1]!["opensWith"] = "tuning-lfit", "assistants.hireStands[1].opensWith", "points nowhere" },
        { "hire zone selling a stand's mechanic", l => l["assistants"]!["hireZones"]![0]!["pool"]![0] = "mechanic-1", "assistants.hireZones[0].pool[0]", "\"mechanic-1\" is already hired at assistants.hireStands[0]" },
        { "hire zone with an empty pool", l => l["assistants"]!["hireZones"]![0]!["pool"] = new JsonArray(), "assistants.hireZones[0].pool", "is empty" },
        { "hire zone off the floor", l => l["assistants"]!["hireZones"]![0]!["pad"] = new JsonArray(20, 34.5), "assistants.hireZones[0].pad", "on no walkable area" },
    };

    /// <summary>
    /// Returns the object inside the tree, not a copy, so setting or removing a member on it
    /// changes the level itself.
    /// </summary>
    private static JsonObject Effect(JsonNode level, string name) => level["look"]!["particles"]![name]!.AsObject();

    /// <summary>
    /// The defaults are a valid set, so a row that overrides one argument breaks one rule.
    /// Vip(payFactor: 1) fails because the factor must be above 1, while the default 2 passes; a
    /// timeLimit of 90 is beyond the 75 s a car waits.
    /// </summary>
    private static JsonObject Vip(double share = 0.25, double payFactor = 2, double timeLimit = 25, string color = "#FFD54F") =>
        new() { ["share"] = share, ["payFactor"] = payFactor, ["timeLimit"] = timeLimit, ["color"] = color };

    /// <summary>
    /// Valid as it stands, with 40 s of rush in each 240 s. Rush(every: 60, length: 60) is refused
    /// although the two are equal, since the length must be shorter than the interval.
    /// </summary>
    private static JsonObject Rush(double every = 240, double length = 40, double payFactor = 2) =>
        new() { ["every"] = every, ["length"] = length, ["payFactor"] = payFactor };

    [Theory]
    [InlineData("harbour.json")]
    [InlineData("depot.json")]
    public void The_later_garages_pass_the_checks_with_their_own_save_scope(string file)
    {
        var result = LevelLoader.LoadShipped(file);
        Assert.Empty(result.Errors);
        // The scope starts with a lower-case letter and goes on with lower-case letters, digits or
        // hyphens: "harbour-2" would match, "Harbour Two" would not.
        Assert.Matches("^[a-z][a-z0-9-]*$", result.Level!.SaveScope);
        Assert.NotNull(result.Level.Pacing);
    }

    // Every key the game stores itself, a key of its settings and of its away earnings, and an address.
    public static TheoryData<string> GameOwnKeys()
    {
        var keys = new TheoryData<string>();
        // The keys come from the game's own reserved lists, so one added there is tested here
        // without touching this method.
        foreach (var (key, _) in Tarvo.IdleGame.Model.ReservedKeys.Exact) keys.Add(key);
        // A prefix reserves whatever follows it, so any ending will do to show that the key is
        // refused.
        foreach (var (prefix, _) in Tarvo.IdleGame.Model.ReservedKeys.Prefixes) keys.Add(prefix + "Anything");
        keys.Add("https://example.org/follow");
        return keys;
    }

    [Theory]
    [MemberData(nameof(GameOwnKeys))]
    public void A_level_keying_a_record_with_one_of_the_game_s_own_keys_is_refused_wherever_it_stands(string key)
    {
        // The three places where this test lets a level name its own record: a zone, the
        // assistants' saves and a hire stand. Each goes through Load separately, so an error found
        // for one place cannot make another pass.
        foreach (var (place, path) in new (Action<JsonNode>, string)[]
        {
            (l => Zone(l, 4)["guid"] = key, "chains[0].zones[4].guid"),
            (l => l["assistants"]!["playerSaves"] = key, "assistants.playerSaves"),
            (l => l["assistants"]!["hireStands"]![0]!["guid"] = key, "assistants.hireStands[0].guid"),
        })
        {
            var result = Load(place);
            Assert.Null(result.Level);
            // The closing quote and the space after it make sure the message names the whole key
            // and not a longer one that begins with it.
            Assert.Contains($"{File}: {path}: \"{key}\" ", string.Join("\n", result.Errors));
            Assert.Contains(result.Errors, e => e.Path == path && e.Reason.Contains("a level may not use", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The description is used only as the message when a broken level is accepted by mistake; the
    /// other three arguments do the testing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_with_an_authoring_error_is_refused_with_the_file_the_entry_and_the_reason(string what, Action<JsonNode> breakIt, string path, string reason)
    {
        var result = Load(breakIt);

        Assert.False(result.IsValid, what);
        // A refused level must not be handed out half read, so there is no level object at all
        // beside the errors.
        Assert.Null(result.Level);
        // File, path and reason must all match in one and the same error. Further errors are
        // allowed, as one change can upset several rules.
        Assert.Contains(result.Errors, e => e.File == File && e.Path == path && e.Reason.Contains(reason, StringComparison.Ordinal));
        // Checks the printed form as well, which puts the file first, then the path, then the
        // reason.
        Assert.Contains($"{File}: {path}: ", string.Join("\n", result.Errors));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_at_once()
    {
        // Four faults of different sorts in separate sections: a bad number, a target that does
        // not exist, a missing member and an unknown part kind. A loader that stopped at the
        // first, or after the first section with an error, would miss some of them.
        var result = Load(l =>
        {
            Zone(l, 0)["price"] = -1;
            Zone(l, 1)["unlocks"] = "nowhere";
            l["player"]!.AsObject().Remove("capacity");
            l["processors"]![2]!["partKind"] = "lacquer";
        });

        var paths = result.Errors.Select(e => e.Path).ToArray();
        // Each path is looked for by itself and the list is not compared as a whole, because a
        // break can bring others with it: zone 1 no longer opens the tyre press.
        Assert.Contains("chains[0].zones[0].price", paths);
        Assert.Contains("chains[0].zones[1].unlocks", paths);
        Assert.Contains("player.capacity", paths);
        Assert.Contains("processors[2].partKind", paths);
    }

    /// <summary>
    /// The first text breaks off and is not JSON at all; the second is sound JSON with an array
    /// where the level's object should be. Both must come back as a result with an error, not as an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "is not valid JSON")]
    [InlineData("[]", "expected an object")]
    public void A_file_that_is_not_a_level_is_refused_with_one_line(string text, string reason)
    {
        var result = LevelLoader.Parse(text, File);
        Assert.False(result.IsValid);
        Assert.Contains(result.Errors, e => e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_refused_not_thrown()
    {
        // A new GUID in the name makes sure that no such file exists in the temporary directory.
        var result = LevelLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid() + ".json"));
        Assert.False(result.IsValid);
        // Single also checks that an unreadable file gives exactly one error, without a list of
        // missing members behind it.
        Assert.Contains("cannot be read", result.Errors.Single().Reason);
    }
}
