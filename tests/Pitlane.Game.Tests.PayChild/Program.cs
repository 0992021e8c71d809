using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

// Usage: PayChild <prefs file> <starting cash> <zone price> <kill after cash write n | 0>
// Builds a player and one buy zone on the SQLite store, walks the player onto the zone and pays,
// printing "paying <cash>" after every frame in which cash went out. With n > 0 the process SIGKILLs
// itself right after the n-th cash write; with 0 it waits for a line on stdin after
// every paying frame, and the test kills it while it waits.
var path = args[0];
var startingCash = int.Parse(args[1], CultureInfo.InvariantCulture);
var price = int.Parse(args[2], CultureInfo.InvariantCulture);
var killAfter = int.Parse(args[3], CultureInfo.InvariantCulture);

var sqlite = new SqlitePreferences(path);
sqlite.SetString(SoftCurrency.SaveKey, $$"""{"_value":{{startingCash}}}""");
IPreferences store = killAfter > 0 ? new KillingPreferences(sqlite, SoftCurrency.SaveKey, killAfter) : sqlite;
var host = new HeadlessHost(null, store);

GameObject player = null!;
SoftCurrencyHolder cash = null!;
NormalBuyZonePresenter zone = null!;
host.Build(_ =>
{
    player = new GameObject("player");
    player.Transform.Position = new Vector3(0, 0, -20);
    player.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1, 0.5f));
    player.AddComponent<Rigidbody>(b => b.IsKinematic = true);
    player.AddComponent<PlayerCollision>();
    cash = player.AddComponent<SoftCurrencyHolder>();

    var zoneObject = new GameObject("zone");
    zoneObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
    var trigger = zoneObject.AddComponent<SoftCurrencyHolderTrigger>();
    var label = new GameObject("zone label", zoneObject.Transform);
    var text = label.AddComponent<Text>();
    var view = label.AddComponent<BuyZoneView>(v => v._currentCost = text);
    var unlockable = new GameObject("bay").AddComponent<UnlockableReference>(u =>
        u._template = new Template("bay", b => b.AddComponent<ShapeRenderer>()));
    zone = zoneObject.AddComponent<NormalBuyZonePresenter>(p =>
    {
        p._guid = "zone-kill";
        p._totalCost = price;
        p._trigger = trigger;
        p._view = view;
        p._unlockable = unlockable;
    });
});
host.Run(70);
player.Transform.Position = zone.Transform.Position;
var last = cash.Value;
for (var frame = 0; frame < 60 * 60; frame++)
{
    host.Step();
    if (cash.Value != last)
    {
        last = cash.Value;
        Console.Out.WriteLine($"paying {last}");
        Console.Out.Flush();
        // Killed from outside: wait for the test's go-ahead after every paying frame, so that a loaded
        // machine cannot let the whole purchase go through before the kill lands.
        if (killAfter == 0 && Console.In.ReadLine() is null) break;
    }
}
Console.Out.WriteLine("not killed");
