using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// Something the upgrade panel sells right now: the hire at a stand, or the next step of a ladder. It
/// is bought like a player does: stand on one of the panel's pads (a hire on its own stand) and press
/// the button. <see cref="Bought"/> tells when the purchase went through.
/// </summary>
public sealed class PanelOffer
{
    public const string HireKind = "hire";
    public const string UpgradeKind = "upgrade";

    private readonly Func<bool> _bought;

    private PanelOffer(string kind, string name, int price, Button button, Behaviour pad, Func<bool> bought)
    {
        Kind = kind;
        Name = name;
        Price = price;
        Button = button;
        Pad = pad;
        _bought = bought;
    }

    public string Kind { get; }
    public string Name { get; }
    public int Price { get; }
    public Button Button { get; }
    /// <summary>The floor volume that opens the panel the offer is on.</summary>
    public Behaviour Pad { get; }
    public bool Bought => _bought();

    /// <summary>The offers of every upgrade panel in the scene whose pads are live; hires only when <paramref name="hires"/>.</summary>
    public static void FindAll(Runtime runtime, bool hires, List<PanelOffer> into)
    {
        foreach (var rooms in runtime.FindObjectsOfType<RoomsMenu>())
        {
            if (rooms._upgradesPanel is not { } panel) continue;
            var pads = rooms._upgradesTriggers.Where(t => t.IsActiveAndEnabled).ToList();
            if (pads.Count == 0) continue;
            var helpersAtWork = runtime.FindObjectsOfType<Assistant>().Length > 0;
            foreach (var menu in panel.GetComponentsInChildren<UpgradeMenu>(includeInactive: true))
            {
                // The helpers' ladders raise only the helpers already at work.
                if (menu._savePresenter is AssistantsSavePresenter && (!hires || !helpersAtWork)) continue;
                Ladder(menu, menu._capacityButton, menu._capacityUpgrades, s => s.CapacityLevel, (step, m) => (int)step.Value > m._stackPresenter!.Capacity, pads[0], into);
                Ladder(menu, menu._speedButton, menu._speedUpgrades, s => s.SpeedLevel, (step, m) => m._agent!.Speed < step.Value, pads[0], into);
            }
            if (hires) Hires(runtime, panel, pads[0], into);
        }
        // A stand's own hire card, opened by the stand's pad.
        if (!hires) return;
        foreach (var pad in runtime.FindObjectsOfType<SuitcaseTrigger>())
            if (pad._suitcasePanel is { } card && pad.IsActiveAndEnabled) Hires(runtime, card, pad, into);
    }

    private static void Hires(Runtime runtime, GameObject panel, Behaviour pad, List<PanelOffer> into)
    {
        foreach (var stand in runtime.FindObjectsOfType<AssistantPurchaseButton>())
        {
            if (stand.IsHired || stand._button is not { } button || stand._assistant is not { } assistant) continue;
            // Sold on this panel when its button is on it.
            if (!IsOn(button.Transform, panel.Transform)) continue;
            into.Add(new PanelOffer(HireKind, assistant.Name, stand.Price, button, pad, () => stand.IsHired));
        }
    }

    /// <summary>True when every ladder of every panel is at its top and, with <paramref name="hires"/>, every stand has hired.</summary>
    public static bool AllBought(Runtime runtime, bool hires)
    {
        foreach (var rooms in runtime.FindObjectsOfType<RoomsMenu>())
        {
            if (rooms._upgradesPanel is not { } panel) continue;
            foreach (var menu in panel.GetComponentsInChildren<UpgradeMenu>(includeInactive: true))
            {
                if (menu._savePresenter is not { } saves || (!hires && saves is AssistantsSavePresenter)) continue;
                if (saves.CapacityLevel < menu._capacityUpgrades.Count || saves.SpeedLevel < menu._speedUpgrades.Count) return false;
            }
        }
        if (!hires) return true;
        foreach (var stand in runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true))
            if (!stand.IsHired) return false;
        return true;
    }

    private static bool IsOn(Transform? t, Transform panel)
    {
        for (; t is not null; t = t.Parent)
            if (ReferenceEquals(t, panel)) return true;
        return false;
    }

    private static void Ladder(UpgradeMenu menu, Button? button, List<global::Upgrade> steps, Func<IUpgradeSaves, int> level,
        Func<global::Upgrade, UpgradeMenu, bool> raises, Trigger pad, List<PanelOffer> into)
    {
        if (button is null || menu._savePresenter is not { } saves) return;
        var at = level(saves);
        foreach (var step in steps)
        {
            if (step.Level != at + 1 || !raises(step, menu)) continue;
            var title = button.Transform.Parent?.Name ?? "upgrade";
            into.Add(new PanelOffer(UpgradeKind, $"{title} {step.Level}", step.Price, button, pad, () => level(saves) > at));
            return;
        }
    }
}
