/*
 * Builds the hidden withdrawal overlay, whose card holds two views and two boxes laid over them.
 * The connect view starts active and the amount view inactive, and nothing here swaps them: the
 * holder of the record does that and handles the returned buttons. The one behaviour wired here is
 * the currency toggle.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The withdrawal overlay: the connect view (CONNECT WALLET), the amount view (e-mail, amount, SAT/KRT,
/// WITHDRAW, the amount's error), the message box and the sending box.
/// </summary>
internal sealed record WithdrawPanel(GameObject Overlay, GameObject ConnectView, Button Connect, GameObject AmountView, Text Email,
    InputField Amount, Text Currency, Button Send, Text AmountError, RectTransform Message, Text MessageHeader, Text MessageBody,
    RectTransform Sending, Button OpenWallet)
{
    public static WithdrawPanel Build(Transform screen, LayoutSection l)
    {
        var withdraw = PanelKit.Overlay("Withdraw Panel", screen, l["Card"].Size, "WITHDRAW", out var card);
        var connectView = PanelKit.View("Connect View", card.Transform);
        Label(connectView.Transform, "Connect Text", "Connect your Lightning wallet to withdraw.", l["Connect Text"]);
        var connect = Button(connectView.Transform, "CONNECT WALLET", l["CONNECT WALLET Button"], M.Play);
        var amountView = PanelKit.View("Amount View", card.Transform);
        var email = Label(amountView.Transform, "Email", "", l["Email"], TextAlignment.MiddleCenter, M.Muted);
        var amountField = PanelKit.Field(amountView.Transform, "Amount", "Amount", l["Amount Field"], ContentType.DecimalNumber);
        var currencyButton = Button(amountView.Transform, "SAT", l["SAT Button"], M.ButtonColor);
        // The kit puts a button's caption in a child Text. The overlay is already inactive at this
        // point, so a search that skipped inactive objects would find nothing.
        var currencyText = currencyButton.GetComponentInChildren<Text>(includeInactive: true)!;
        // The caption itself holds the chosen currency: one press turns SAT into KRT, the next
        // turns it back. Code reading Currency depends on these exact strings, so rewording the
        // caption changes the value too.
        currencyButton.Clicked += () => currencyText.Value = currencyText.Value == "SAT" ? "KRT" : "SAT";
        var send = Button(amountView.Transform, "WITHDRAW", l["WITHDRAW Button"], M.Play);
        var amountError = Label(amountView.Transform, "Amount Error", "", l["Amount Error"], TextAlignment.MiddleCenter, M.Offline);
        // Writing the error's text is not enough to show it; the label must also be activated.
        amountError.GameObject.SetActive(false);
        amountView.SetActive(false);
        var message = Box("Message", card.Transform, l["Message"], M.ButtonColor);
        var messageHeader = Label(message.Transform, "Message Header", "", l["Message Header"]);
        var messageBody = Label(message.Transform, "Message Body", "", l["Message Body"]);
        var openWallet = Button(message.Transform, "OPEN WALLET", l["OPEN WALLET Button"], M.Play);
        // The whole box becomes a button that hides it, while OPEN WALLET inside keeps its own
        // button.
        HideOnPress(message);
        var sending = Box("Loading", card.Transform, l["Loading"], M.Card);
        Label(sending.Transform, "Loading Text", "Sending...", l["Loading Text"]);
        // This box gets no hide-on-press, so a press can't dismiss it; the code that shows it must
        // hide it on success and on failure.
        sending.GameObject.SetActive(false);
        Close(card, withdraw);
        return new WithdrawPanel(withdraw, connectView, connect, amountView, email, amountField, currencyText, send, amountError,
            message, messageHeader, messageBody, sending, openWallet);
    }
}
