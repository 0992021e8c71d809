/*
 * Builds a small payment scene on top of FloorScene's host and gives tests the steps to play it:
 * serve a car, drive it through the trigger, let the pieces drop, collect them. The trigger is
 * wired to the spawner, and the player carries both the cash holder and the pickup. Events logs
 * what happened with the frame it happened in, so tests can compare timing as well as amounts.
 * Nothing moves by itself between calls: time passes only in the methods that run frames on the
 * host.
 */
using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Game.Tests.Floor;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Cash;

/// <summary>
/// A cash point at the origin with three drop points along +X, its cash trigger at z = 10 where the
/// served cars pass, and a player with the cash holder standing away from both. 60 frames a second.
/// </summary>
internal sealed class CashScene
{
    public const float Frame = 1f / 60f;
    public static readonly Vector3 Away = new(0, 0, -30);
    public static readonly Vector3 TriggerAt = new(0, 0, 10);

    public readonly FloorScene Floor = new();
    /// <summary>
    /// In the order raised; a balance change is logged with its new amount, as in "cash 30".
    /// </summary>
    public readonly List<(int Frame, string What)> Events = new();

    public CashScene(int noteAmount = 10, int maxCount = 20, IPreferences? store = null)
    {
        // Floor's initialiser has already created the host, so the store can still be swapped
        // here, before the cash holder that uses it is built.
        if (store is not null) Host.Runtime.Services.Replace<IPreferences>(store);
        Note = new MoneyTemplate("note", noteAmount, new Vector3(0.6f, 0.1f, 0.3f),
            root => root.AddComponent<ShapeRenderer>(r => r.Shape = PrimitiveShape.Box));
        Host.Build(_ =>
        {
            // The points lie at x = 2, 4 and 6, in the order in which MoneyPiece.PointIndex counts
            // them from 0.
            var points = Enumerable.Range(1, 3).Select(i =>
            {
                var point = new GameObject($"drop point {i}").Transform;
                point.Position = new Vector3(2 * i, 0, 0);
                return point;
            }).ToArray();
            // Assigned before the trigger is made, because the trigger's set-up below takes this
            // reference.
            Spawner = new GameObject("cash point").AddComponent<MoneySpawner>(s =>
            {
                s._moneyTemplate = Note;
                s._points = points;
                s._maxCount = maxCount;
                s._flightTime = 0.4f;
                s._arcHeight = 1.5f;
                s._pileStep = 0.05f;
            });
            var trigger = new GameObject("cash trigger");
            trigger.Transform.Position = TriggerAt;
            trigger.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 2, 1));
            CashTrigger = trigger.AddComponent<CashTrigger>(t => t._moneySpawn = Spawner);

            Player = new GameObject("player");
            Player.Transform.Position = Away;
            Player.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 2f, 0.8f));
            Player.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            Cash = Player.AddComponent<SoftCurrencyHolder>();
            Pickup = Player.AddComponent<PlayerCollision>();
        });
        // Subscribed once the objects exist, so whatever is raised during the build is not in
        // Events.
        CashTrigger.CustomerLeave += () => Note_("customer leave");
        Pickup.MoneyCollected += () => Note_("money collected");
        Cash.BalanceChanged += amount => Note_($"cash {amount}");
    }

    public MoneyTemplate Note { get; }
    public HeadlessHost Host => Floor.Host;
    public MoneySpawner Spawner { get; private set; } = null!;
    public CashTrigger CashTrigger { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;
    public SoftCurrencyHolder Cash { get; private set; } = null!;
    public PlayerCollision Pickup { get; private set; } = null!;
    public IPreferences Store => Host.Runtime.Preferences;

    /// <summary>
    /// The underscore keeps the name apart from the Note property, as a class cannot have a method
    /// and a property of the same name.
    /// </summary>
    private void Note_(string what) => Events.Add((Time.FrameCount, what));

    /// <summary>
    /// Rounded rather than cut off, so that a float product just below a whole number does not lose
    /// a frame: 0.1 s is 6 frames.
    /// </summary>
    public void Run(float seconds) => Host.Run((int)MathF.Round(seconds * 60f), Frame);

    public void RunFrames(int frames) => Host.Run(frames, Frame);

    /// <summary>A car of the floor's kind, served (its part landed) or not, standing before the trigger.</summary>
    public Customer Car(int price, bool served)
    {
        // Starts at z = 2, clear of the trigger box, which is 1 deep around z = 10, so serving the
        // car cannot set off a payment.
        var car = FloorScene.Car(FloorScene.Tyre, price).Instantiate(TriggerAt - new Vector3(0, 0, 8));
        if (served)
        {
            car.StackPresenter.AddToStack(Floor.Stacks.Item(FloorScene.Tyre, car.Transform.Position));
            // The part has to land before the car counts as fixed. The assertion makes a car that
            // is never served fail here and not later as a missing payment.
            Host.RunUntil(() => car.IsFixed, 120);
            Assert.True(car.IsFixed);
        }
        return car;
    }

    /// <summary>Drives a car through the cash trigger and on past it.</summary>
    public void DriveThrough(Customer car)
    {
        // The car is set down in the trigger and not moved through it, so it needs frames there
        // for the contact to be noticed; it then leaves to z = 18.
        car.Transform.Position = TriggerAt;
        RunFrames(2);
        car.Transform.Position = TriggerAt + new Vector3(0, 0, 8);
        RunFrames(1);
    }

    /// <summary>Walks the player over every piece lying, one physics step each, and back away.</summary>
    public void CollectAll()
    {
        // Works on a copy, because collecting a piece takes it out of Lying during the loop.
        foreach (var piece in Spawner.Lying.ToArray())
        {
            Player.Transform.Position = piece.Transform.Position;
            RunFrames(2);
        }
        Player.Transform.Position = Away;
        RunFrames(1);
    }

    public void SetStoredCash(int amount)
    {
        Cash.Enabled = false; // saves what it holds, so the stored amount goes in after
        // With two dollar signs only double braces insert a value, so 50 is stored as
        // {"_value":50}.
        Store.SetString(SoftCurrency.SaveKey, $$"""{"_value":{{amount}}}""");
        Cash.Enabled = true;
    }

    public int StoredCash => JsonValue(Store.GetString(SoftCurrency.SaveKey));

    /// <summary>
    /// An empty string means nothing is stored and counts as 0, since parsing it as JSON would
    /// throw.
    /// </summary>
    private static int JsonValue(string json) =>
        json.Length == 0 ? 0 : System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("_value").GetInt32();

    /// <summary>
    /// Matches the whole text, so a balance change is found only with its amount.
    /// </summary>
    public int[] FramesOf(string what) => Events.Where(e => e.What == what).Select(e => e.Frame).ToArray();
}
