using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>
/// Withdrawal to the Lightning wallet: connect through the wallet's web log-in (the kit's loopback return
/// hands the answer to <see cref="ConnectionSuccessful"/> or <see cref="ConnectionFailed"/>), then send an
/// amount with the token. The token stays in memory and never reaches the log.
/// </summary>
#pragma warning disable CS8981 // the withdrawal component keeps its given lower-case name
public sealed class mithdraw : Behaviour
#pragma warning restore CS8981
{
    public const string ErrorBody = "Something went wrong. Please try again later...";
    public const string WithdrawAction = "Withdraw";

    public GameObject? ConnectionPanel;
    public GameObject? WithdrawPanel;
    public GameObject? MessagePanel;
    public Text? MessageHeaderText;
    public Text? MessageBodyText;
    public GameObject? LoadingPanel;
    public Text? Email_Text;
    public MainScriptKeritWallet? mainScriptKeritWallet;
    private string token = "";

    /// <summary>True once a connection gave a token (for the menu's views).</summary>
    public bool IsConnected => token.Length > 0;

    protected override void OnEnable()
    {
        if (OnlinePlatform.Current is not { } p) return;
        p.Wallet.ConnectionSuccessful += ConnectionSuccessful;
        p.Wallet.ConnectionFailed += ConnectionFailed;
    }

    protected override void OnDisable()
    {
        if (OnlinePlatform.Current is not { } p) return;
        p.Wallet.ConnectionSuccessful -= ConnectionSuccessful;
        p.Wallet.ConnectionFailed -= ConnectionFailed;
    }

    public void OpenURLKeritWallet() => OnlinePlatform.Current?.Wallet.StartLogin();

    public void ConnectionSuccessful(string response)
    {
        var answer = ServerJson.Read<BaseResponse<ConnectionSuccessfulResponse>>(response, "wallet connection");
        if (answer?.data is null) return;
        if (Email_Text is not null) Email_Text.Value = answer.data.email ?? "";
        token = answer.data.token ?? "";
        ConnectionPanel?.SetActive(false);
        WithdrawPanel?.SetActive(true);
    }

    public void ConnectionFailed(string response)
    {
        var answer = ServerJson.Read<BaseResponse<ConnectionSuccessfulResponse>>(response, "wallet connection");
        ShowMessage("Connection Failed", answer?.message ?? "");
        WithdrawPanel?.SetActive(false);
    }

    public void WithdrawClicked()
    {
        var amount = mainScriptKeritWallet?.withdrawlAmountInput?.Text ?? "";
        var shown = mainScriptKeritWallet?.dropDownCurrencyText?.Value ?? "SAT";
        var symbol = shown == "SAT" ? CurrencySymbols.Sats : shown;
        LoadingPanel?.SetActive(true);
        UserWithdraw(token, amount, symbol);
    }

    public async void UserWithdraw(string token, string amount, string symbol)
    {
        if (OnlinePlatform.Current?.Backend is not { } backend)
        {
            LoadingPanel?.SetActive(false);
            ShowMessage("Error", ErrorBody);
            return;
        }
        var call = backend.UserWithdrawAsync(new UserWithdrawArgs(token, amount, symbol));
        // The message panel shows the answer; the shared line shows the wait and a failure's reason.
        var result = ActionAnswers.Instance is { } answers ? await answers.Await(WithdrawAction, call, _ => null) : await call;
        if (!this.IsAlive()) return;
        LoadingPanel?.SetActive(false);
        if (result.Error is { } error)
        {
            Log.Warning("UserWithdraw failed: " + error.Code);
            ShowMessage("Error", ErrorBody);
            return;
        }
        if (result.Value is not { } answer)
        {
            ShowMessage("Error", ErrorBody);
            return;
        }
        if (answer.success) BackendGameController.Instance?.GetBalance(symbol);
        ShowMessage("Transaction Status", answer.data ?? "");
    }

    public void OpenURL()
    {
        if (OnlinePlatform.Current is { } p) p.Os.OpenUrl(p.Settings.WalletStorePage);
    }

    public void CheckWalletApp()
    {
    }

    private void ShowMessage(string header, string body)
    {
        if (MessageHeaderText is not null) MessageHeaderText.Value = header;
        if (MessageBodyText is not null) MessageBodyText.Value = body;
        MessagePanel?.SetActive(true);
    }
}
