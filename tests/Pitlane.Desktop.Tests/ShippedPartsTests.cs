using Pitlane.Desktop;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// A rule for the future: every component the game's Parts describe for a player to meet stands in a
/// shipped scene (the menu, and the garage from an empty save and fully bought). A component built
/// but placed nowhere fails here by name; the few meant for tests or tools only are listed with why.
/// </summary>
public sealed class ShippedPartsTests
{
    /// <summary>Part components no shipped scene holds on purpose: tools, examples and kinds the level format does not offer.</summary>
    private static readonly Dictionary<string, string> NotShipped = new(StringComparer.Ordinal)
    {
        ["ProcessorsHolder"] = "listens to its processors and does nothing with it; the registry of customer kinds does the real work",
        ["ObjectDeactivator"] = "authoring aid that switches an object off before its first frame; the level builder builds objects off instead",
        ["AddCurrencyButton"] = "testing aid, on the garage's screen only with the level's tuning.debugCashButton (off in the shipped level)",
        ["BodyMovement"] = "example input of the core framework; the garage steers with its own stick (Inputer, PlayerMovement)",
        ["JoystickInput"] = "example input of the core framework, as above",
        ["KeyboardInput"] = "example input of the core framework, as above",
        ["VirtualJoystick"] = "example input of the core framework, as above",
        ["Mover"] = "base of the alternative floating-stick walker; the garage's player walks with PlayerMovement",
        ["PlayerMover"] = "the alternative floating-stick walker, as above",
        ["HandStateHandler"] = "hand state of the alternative walker, as above",
        ["StackPresenter"] = "the plain kind; every shipped pile uses one of its specialised presenters",
        ["HorizontalStackView"] = "a pile layout no shipped pile uses (they stack in grids and columns)",
        ["PlayerStackView"] = "a pile layout no shipped carrier uses",
        ["ObjectProducerZone"] = "a zone kind the level format does not offer (machines hand out through transfer zones)",
        ["FreeBuyZonePresenter"] = "a zone kind the level format does not offer",
        ["FadingButton"] = "the free zone's button, with it",
        ["LevelBuyZone"] = "a zone kind the level format does not offer (one garage per level file)",
        ["UnlockableReference"] = "an unlock kind the level format does not offer",
        ["Buyer"] = "a marker with no behaviour",
        ["OrderFailedTransition"] = "a mechanic transition that is not wired and never fires",
        // The generic machine's vocabulary: a porter's machine is assembled from its level file; the
        // shipped porters' machines use the other states and transitions.
        ["EmptyState"] = "part of the porter machines' vocabulary the shipped porters do not use",
        ["EndingTransition"] = "as above",
        ["FindDetail"] = "as above",
        ["RemoveDetail"] = "as above",
        ["FromEmptyTransition"] = "as above",
        ["GoToStateTransition"] = "as above",
        ["IsEmptyBagTransition"] = "as above",
        ["OnIsEmptyBagTransition"] = "as above",
        ["ItemRemoveTransition"] = "as above",
        ["MinimumFillingStorageTransition"] = "as above",
        ["NotFillStorageTransition"] = "as above",
        ["TargetReachedTransition"] = "as above",
        ["CarringAutomobileTransition"] = "as above",
        ["FindPartTransition"] = "as above",
        ["FixStartedTransition"] = "as above",
    };

    /// <summary>
    /// Components a player should meet that no shipped scene holds yet: open work, not exceptions.
    /// Each one placed must leave this list (the test checks it), and nothing may join it silently.
    /// </summary>
    private static readonly Dictionary<string, string> NotPlacedYet = new(StringComparer.Ordinal)
    {
        ["DayChecker"] = "open: the redeem cooldown runs in the cash-out timer",
    };

    /// <summary>
    /// Components a shipped scene holds only once the game's server has answered (no server runs here),
    /// each with where a player meets it and the test that shows it.
    /// </summary>
    private static readonly Dictionary<string, string> MetOnlyOnline = new(StringComparer.Ordinal)
    {
        ["LeaderboardPlayerContainer"] = "the tournament board's rows, made from the board's row template when the server sends the board (MenuFlowTests: a paid entry sees its own row)",
    };

    // The Parts' components carry the Parts' namespaces; the game's own helpers live under Pitlane.*.
    private static bool IsPartComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
        && (t.Namespace is null || t.Namespace.StartsWith("Tarvo.", StringComparison.Ordinal)
            || t.Namespace.StartsWith("Assets.", StringComparison.Ordinal) || t.Namespace == "FortuneWheel");

    private static HashSet<string> Placed(IPreferences store, int scene, int frames, Pitlane.Game.Content.Levels.LevelFile? garage = null)
    {
        var host = new HeadlessHost(preferences: store);
        host.Runtime.MakeCurrent();
        DesktopScenes.Register(host.Runtime, garage);
        host.Runtime.LoadSceneNow(scene);
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < frames; i += 30)
        {
            host.Run(30);
            foreach (var c in host.Runtime.FindObjectsOfType<Component>(includeInactive: true)) found.Add(c.GetType().Name);
        }
        return found;
    }

    [Fact]
    public void Every_part_component_a_player_should_meet_stands_in_a_shipped_scene()
    {
        var placed = Placed(new MemoryPreferences(), DesktopScenes.MainMenu, 60);
        // Every shipped garage from an empty save: each brings pieces of its own (the depot's rush hours).
        foreach (var garage in Pitlane.Game.Garages.GarageCatalogue.Shipped)
            placed.UnionWith(Placed(new MemoryPreferences(), DesktopScenes.Garage, 60, garage));
        // Each garage fully bought, and played a while: cars, notes and hired help come and go (the
        // later garages' VIP cars and rush hours with them).
        foreach (var level in Pitlane.Game.Garages.GarageCatalogue.Shipped)
        {
            var bought = new MemoryPreferences();
            var runtime = new Runtime { Preferences = bought };
            runtime.MakeCurrent();
            Pitlane.Game.Garages.StoredPurchases.StorePaid(level.Chains.SelectMany(c => c.Zones));
            foreach (var stand in level.Assistants!.HireStands)
            {
                var hire = new AssistantsSaves(stand.Guid);
                hire.SetCount(1);
                hire.Save();
            }
            // Built as that garage: bought out, the first would otherwise open on the next one, which is new.
            placed.UnionWith(Placed(bought, DesktopScenes.Garage, 1800, level));
        }

        var parts = typeof(StartApplication).Assembly.GetTypes().Where(IsPartComponent).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        var missing = parts.Where(p => !placed.Contains(p) && !NotShipped.ContainsKey(p) && !NotPlacedYet.ContainsKey(p) && !MetOnlyOnline.ContainsKey(p)).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "in no shipped scene: " + string.Join(", ", missing));
        // The lists stay true: nothing listed there has been placed meanwhile, and every name is a component.
        var stale = NotShipped.Keys.Concat(NotPlacedYet.Keys).Concat(MetOnlyOnline.Keys).Where(n => placed.Contains(n) || !parts.Contains(n)).ToList();
        Assert.True(stale.Count == 0, "listed but placed or no longer a component: " + string.Join(", ", stale));
    }
}
