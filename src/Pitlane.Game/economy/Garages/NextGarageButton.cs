using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;

namespace Pitlane.Game.Garages;

/// <summary>
/// The "NEXT GARAGE" button: hidden until the garage's last zone is bought, then it takes the player
/// to the garage that opened (chosen, then the garage scene loaded again with it). A garage with no
/// garage after it (the last, or a level file played on its own) never shows it.
/// </summary>
public sealed class NextGarageButton : Behaviour
{
    public const string Caption = "NEXT GARAGE";

    internal Button? _button;
    internal LevelFile? _level;
    internal int _sceneIndex = 1;

    private readonly List<BuyZonePresenter> _zones = new();
    private readonly Action<BuyZonePresenter> _onUnlocked;
    private readonly Action _onClicked;

    public NextGarageButton()
    {
        _onUnlocked = _ => Refresh();
        _onClicked = Go;
    }

    /// <summary>The place of the garage the button leads to in the shipped order; -1 when there is none.</summary>
    public int NextIndex { get; private set; } = -1;

    protected override void OnValidate()
    {
        Require(_button, "_button");
        Require(_level, "_level");
    }

    protected override void OnEnable()
    {
        var next = GarageCatalogue.Next(_level!);
        NextIndex = next is null ? -1 : GarageCatalogue.IndexOf(next);
        _zones.Clear();
        _zones.AddRange(GameObject.Runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true));
        foreach (var zone in _zones) zone.Unlocked += _onUnlocked;
        _button!.Clicked += _onClicked;
        Refresh();
    }

    protected override void OnDisable()
    {
        foreach (var zone in _zones) zone.Unlocked -= _onUnlocked;
        _button!.Clicked -= _onClicked;
    }

    /// <summary>True once the garage is finished and has a garage after it.</summary>
    public bool Showing => _button!.GameObject.ActiveSelf;

    private void Refresh() => _button!.GameObject.SetActive(NextIndex >= 0 && GarageProgress.IsFinished(_level!));

    private void Go()
    {
        if (NextIndex < 0 || !GarageProgress.IsOpen(NextIndex)) return;
        GarageProgress.Choose(NextIndex);
        GameObject.Runtime.LoadScene(_sceneIndex);
    }
}
