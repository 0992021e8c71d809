using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Assets.Source.AI;

/// <summary>
/// A hire zone on the floor: whoever carries the cash and walks in hires every assistant of the pool
/// that is not working yet, in order, for as long as the cash covers the price. How many were hired is
/// stored under the zone's GUID, so the same assistants are at work again after a restart.
/// </summary>
public class BuyAssistant : GUIDComponent
{
    internal int _price = 10;
    internal Transform? _poolAssistants;
    internal Text? _text;
    internal Trigger<SoftCurrencyHolder>? _trigger;

    private Assistant[] _assistants = [];
    private AssistantsSaves _saves = null!;

    public int Price => _price;
    public IReadOnlyList<Assistant> Assistants => _assistants;

    /// <summary>Assistants hired here so far (stored).</summary>
    public int Hired => _saves.Count;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_poolAssistants, "_poolAssistants");
        Require(_trigger, "_trigger");
    }

    protected override void Awake()
    {
        var pool = _poolAssistants!;
        var list = new List<Assistant>(pool.ChildCount);
        for (var i = 0; i < pool.ChildCount; i++)
            if (pool.GetChild(i).GameObject.GetComponent<Assistant>() is { } assistant) list.Add(assistant);
        _assistants = list.ToArray();
        if (_text is not null) _text.Value = _price.ToString(CultureInfo.InvariantCulture);
        _saves = new AssistantsSaves(GUID);
        _saves.Load();
        // The stored hires go back to work at once.
        var hired = Math.Min(_saves.Count, _assistants.Length);
        for (var i = 0; i < hired; i++) _assistants[i].GameObject.SetActive(true);
    }

    protected override void OnEnable() => _trigger!.Enter += OnEnter;

    protected override void OnDisable() => _trigger!.Enter -= OnEnter;

    private void OnEnter(SoftCurrencyHolder holder)
    {
        // A zero or negative price would hire everyone for nothing (and the cash refuses to spend it).
        if (_price <= 0) return;
        var hiredNow = 0;
        foreach (var assistant in _assistants)
        {
            if (assistant.GameObject.ActiveInHierarchy) continue;
            if (holder.Value < _price) continue;
            holder.Spend(_price);
            assistant.GameObject.SetActive(true);
            hiredNow++;
        }
        if (hiredNow == 0) return;
        _saves.SetCount(CountActive());
        _saves.Save();
    }

    private int CountActive()
    {
        // Hires are made in pool order, so the active ones are a prefix of the pool.
        var count = 0;
        while (count < _assistants.Length && _assistants[count].GameObject.ActiveSelf) count++;
        return count;
    }
}
