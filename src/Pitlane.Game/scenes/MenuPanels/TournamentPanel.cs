using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The weekly tournament's overlay: an intro while the entry is checked, then either the low-balance
/// view or the entry-fee view with PAY &amp; JOIN. The card's first three children are those views.
/// </summary>
internal sealed record TournamentPanel(GameObject Overlay, RectTransform Card, GameObject LowBalance, Text LowBalanceText,
    GameObject EntryView, Text EntryReward, Text EntryFee, Button Pay, Text WinningPrize)
{
    public static TournamentPanel Build(Transform screen, LayoutSection l)
    {
        var tournament = PanelKit.Overlay("Tournament Panel", screen, l["Card"].Size, null, out var card);
        Label(card.Transform, "Intro", "Checking your entry...", l["Intro"]);
        var lowBalanceView = PanelKit.View("Low Balance", card.Transform);
        var lowBalanceText = Label(lowBalanceView.Transform, "Low Balance Text", "", l["Low Balance Text"]);
        lowBalanceView.SetActive(false);
        var entryView = PanelKit.View("Entry Fee", card.Transform);
        var entryReward = Label(entryView.Transform, "Entry Reward", "", l["Entry Reward"]);
        var entryFee = Label(entryView.Transform, "Entry Fee Text", "", l["Entry Fee Text"], TextAlignment.MiddleCenter, M.Accent);
        var pay = Button(entryView.Transform, "PAY & JOIN", l["PAY & JOIN Button"], M.Play);
        entryView.SetActive(false);
        var winningPrize = Label(card.Transform, "Winning Prize", "", l["Winning Prize"], TextAlignment.MiddleCenter, M.Accent);
        Title(card, "WEEKLY TOURNAMENT");
        Close(card, tournament);
        return new TournamentPanel(tournament, card, lowBalanceView, lowBalanceText, entryView, entryReward, entryFee, pay, winningPrize);
    }

    /// <summary>Shows the intro and hides both answers, as when the panel opens.</summary>
    public void ShowIntro()
    {
        Card.Transform.GetChild(0).GameObject.SetActive(true);
        Card.Transform.GetChild(1).GameObject.SetActive(false);
        Card.Transform.GetChild(2).GameObject.SetActive(false);
    }
}
