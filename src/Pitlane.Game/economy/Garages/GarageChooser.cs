using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Garages;

/// <summary>
/// The menu's level chooser: one card per shipped garage with its name and how far along it is
/// ("7/16 ZONES", "DONE", or "LOCKED" until the garage before it is finished). Pressing an open
/// garage's card chooses it and loads the garage scene; a locked card does nothing.
/// </summary>
public sealed class GarageChooser : Behaviour
{
    public const string LockedText = "LOCKED";
    public const string DoneText = "DONE";

    internal List<Button> _cards = new();
    internal List<Text> _states = new();
    internal int _sceneIndex = 1;

    private readonly List<Action> _clicks = new();

    protected override void OnValidate()
    {
        foreach (var card in _cards) Require(card, "_cards");
        foreach (var state in _states) Require(state, "_states");
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < _cards.Count; i++)
        {
            var index = i;
            Action click = () => Open(index);
            _clicks.Add(click);
            _cards[i].Clicked += click;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _clicks.Count; i++) _cards[i].Clicked -= _clicks[i];
        _clicks.Clear();
    }

    /// <summary>What card <paramref name="index"/> says about its garage.</summary>
    public static string State(int index)
    {
        if (!GarageProgress.IsOpen(index)) return LockedText;
        var level = GarageCatalogue.Shipped[index];
        var total = GarageProgress.TotalZones(level);
        var paid = GarageProgress.PaidZones(level);
        return paid == total ? DoneText : string.Create(CultureInfo.InvariantCulture, $"{paid}/{total} ZONES");
    }

    public void Refresh()
    {
        for (var i = 0; i < _cards.Count; i++)
        {
            _states[i].Value = State(i);
            _cards[i].Interactable = GarageProgress.IsOpen(i);
        }
    }

    private void Open(int index)
    {
        if (!GarageProgress.IsOpen(index)) return;
        GarageProgress.Choose(index);
        GameObject.Runtime.LoadScene(_sceneIndex);
    }
}
