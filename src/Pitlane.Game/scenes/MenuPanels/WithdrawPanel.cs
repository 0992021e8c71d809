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
    RectTransform Sending)
{
    public static WithdrawPanel Build(Transform screen)
    {
        var withdraw = PanelKit.Overlay("Withdraw Panel", screen, new Vector2(960f, 900f), "WITHDRAW", out var card);
        var connectView = PanelKit.View("Connect View", card.Transform);
        Label(connectView.Transform, "Connect Text", "Connect your Lightning wallet to withdraw.", 40f, new Vector2(0.5f, 0.5f), new Vector2(860f, 160f), new Vector2(0f, 120f));
        var connect = Button(connectView.Transform, "CONNECT WALLET", new Vector2(0.5f, 0.5f), new Vector2(560f, 130f), new Vector2(0f, -80f), M.Play);
        var amountView = PanelKit.View("Amount View", card.Transform);
        var email = Label(amountView.Transform, "Email", "", 36f, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -190f), TextAlignment.MiddleCenter, M.Muted);
        var amountField = PanelKit.Field(amountView.Transform, "Amount", "Amount", new Vector2(0.5f, 1f), new Vector2(500f, 110f), new Vector2(-120f, -320f), ContentType.DecimalNumber);
        var currencyButton = Button(amountView.Transform, "SAT", new Vector2(0.5f, 1f), new Vector2(200f, 110f), new Vector2(260f, -320f), M.ButtonColor);
        var currencyText = currencyButton.GetComponentInChildren<Text>(includeInactive: true)!;
        currencyButton.Clicked += () => currencyText.Value = currencyText.Value == "SAT" ? "KRT" : "SAT";
        var send = Button(amountView.Transform, "WITHDRAW", new Vector2(0.5f, 1f), new Vector2(480f, 130f), new Vector2(0f, -480f), M.Play);
        var amountError = Label(amountView.Transform, "Amount Error", "", 36f, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -580f), TextAlignment.MiddleCenter, M.Offline);
        amountError.GameObject.SetActive(false);
        amountView.SetActive(false);
        var message = Box("Message", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(880f, 520f), Vector2.Zero, M.ButtonColor);
        var messageHeader = Label(message.Transform, "Message Header", "", 50f, new Vector2(0.5f, 1f), new Vector2(840f, 90f), new Vector2(0f, -70f));
        var messageBody = Label(message.Transform, "Message Body", "", 36f, new Vector2(0.5f, 0.5f), new Vector2(840f, 240f), Vector2.Zero);
        HideOnPress(message);
        var sending = Box("Loading", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), Vector2.Zero, M.Card);
        Label(sending.Transform, "Loading Text", "Sending...", 44f, new Vector2(0.5f, 0.5f), new Vector2(560f, 120f), Vector2.Zero);
        sending.GameObject.SetActive(false);
        Close(card, withdraw);
        return new WithdrawPanel(withdraw, connectView, connect, amountView, email, amountField, currencyText, send, amountError,
            message, messageHeader, messageBody, sending);
    }
}
