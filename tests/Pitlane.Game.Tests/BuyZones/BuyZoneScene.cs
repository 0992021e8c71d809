using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.BuyZones;

/// <summary>
/// A floor with buy zones in a row along +X (zone i at x = 10·i) and a player with the cash holder who
/// starts away from them. Frames run at 60 per second. Zones grow in over their first second, so
/// <see cref="Settle"/> runs that second before the player walks anywhere.
/// </summary>
internal sealed class BuyZoneScene
{
    public const float Frame = 1f / 60f;
    private static readonly Vector3 Away = new(0, 0, -20);

    public BuyZoneScene(IPreferences? store = null)
    {
        Host = new HeadlessHost(null, store);
        Analytics = RecordingAnalytics.Install();
    }

    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; }
    public GameObject Player { get; private set; } = null!;
    public SoftCurrencyHolder Cash { get; private set; } = null!;
    public IPreferences Store => Host.Runtime.Preferences;

    /// <summary>Cash changes as (frame, amount paid).</summary>
    public List<(int Frame, int Step)> Payments { get; } = new();

    /// <summary>Zone unlocks by zone object name, in order.</summary>
    public List<string> Unlocks { get; } = new();

    public void SetStoredCash(int amount) => Store.SetString("SoftCurrency", $$"""{"_value":{{amount}}}""");

    public void SetStoredZone(string guid, int currentCost, float percent) =>
        Store.SetString(guid, $$$"""{"_dynamicCost":{"_currentCost":{{{currentCost}}},"_currentPercent":{{{percent.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}""");

    public void AddPlayer(int colliders = 1)
    {
        Player = new GameObject("player");
        Player.Transform.Position = Away;
        for (var i = 0; i < colliders; i++) Player.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1, 0.5f));
        Player.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        Player.AddComponent<PlayerCollision>();
        Cash = Player.AddComponent<SoftCurrencyHolder>();
    }

    /// <summary>Builds a zone kind with its trigger, label and an unlockable (by default a copy of a "bay" template).</summary>
    public T AddZone<T>(string name, string guid, int price, int slot, bool active = true, UnlockableObject? unlockable = null,
        Action<T>? configure = null) where T : BuyZonePresenter, new()
    {
        var zone = new GameObject(name);
        zone.Transform.Position = new Vector3(10 * slot, 0, 0);
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
        var trigger = zone.AddComponent<SoftCurrencyHolderTrigger>();
        var label = new GameObject($"{name} label", zone.Transform);
        var text = label.AddComponent<Text>();
        var view = label.AddComponent<BuyZoneView>(v => v._currentCost = text);
        unlockable ??= new GameObject($"{name} bay").AddComponent<UnlockableReference>(u =>
            u._template = new Template("bay", b => b.AddComponent<ShapeRenderer>()));
        var presenter = zone.AddComponent<T>(p =>
        {
            p._guid = guid;
            p._totalCost = price;
            p._trigger = trigger;
            p._view = view;
            p._unlockable = unlockable;
            configure?.Invoke(p);
        });
        presenter.Unlocked += z => Unlocks.Add(z.Name);
        zone.SetActive(active);
        return presenter;
    }

    public void Build(Action build)
    {
        Host.Build(_ => build());
        var last = -1;
        Cash.BalanceChanged += amount =>
        {
            if (last >= 0 && amount < last) Payments.Add((Time.FrameCount, last - amount));
            last = amount;
        };
        last = Cash.Value;
        Host.Step();
    }

    public void Settle() => Host.Run(70, Frame);

    public void WalkOnto(BuyZonePresenter zone) => Player.Transform.Position = zone.Transform.Position;

    public void WalkAway() => Player.Transform.Position = Away;

    public int Run(float seconds) => Host.Run((int)MathF.Round(seconds * 60f), Frame);

    public static string Label(BuyZonePresenter zone) => zone._view!.GetComponent<Text>()!.Value;
}
