using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>
/// Standing on the cash point collects its whole pile: while the player is inside the point's volume,
/// every note lying there is taken, each one credited and saved at once as a touch would (notes that
/// land while the player stays are taken as they land).
/// </summary>
public class CashPointSweep : Behaviour
{
    internal MoneySpawner? _spawner;
    internal PlayerCollisionTrigger? _trigger;

    private readonly List<Money> _taking = new(32);
    private PlayerCollision? _player;

    protected override void OnValidate()
    {
        Require(_spawner, "_spawner");
        Require(_trigger, "_trigger");
    }

    protected override void OnEnable()
    {
        _trigger!.Enter += OnEnter;
        _trigger.Exit += OnExit;
    }

    protected override void OnDisable()
    {
        _trigger!.Enter -= OnEnter;
        _trigger.Exit -= OnExit;
        _player = null;
    }

    private void OnEnter(PlayerCollision player) => _player = player;

    private void OnExit(PlayerCollision player)
    {
        if (ReferenceEquals(player, _player)) _player = null;
    }

    protected override void Update()
    {
        if (!_player.IsAlive() || !_player.GameObject.ActiveInHierarchy || _spawner!.Lying.Count == 0) return;
        var player = _player;
        // Taking a note takes it off the spawner's list: work from a copy.
        _taking.Clear();
        _taking.AddRange(_spawner.Lying);
        foreach (var money in _taking) player.Collect(money);
        _taking.Clear();
    }
}
