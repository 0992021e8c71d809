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
    public const string ConnectAction = "Connect wallet";
    public const string OpenWalletAction = "Open wallet";

    public GameObject? ConnectionPanel;
    public GameObject? WithdrawPanel;
    public GameObject? MessagePanel;
    public Text? MessageHeaderText;
    public Text? MessageBodyText;
    public GameObject? LoadingPanel;
    public Text? Email_Text;
    public MainScriptKeritWallet? mainScriptKeritWallet;
    public CryptoKeritManager? cryptoKeritManager;
    /// <summary>
    /// Empty means not connected. Only ConnectionSuccessful writes it, and a later failed log-in
    /// leaves it in place.
    /// </summary>
    private string token = "";

    // The wallet app's package and host name; the setting of the online layer unless the scene sets one.
    private string packageName = "";

    /// <summary>The amount and symbol of the last withdrawal sent, for opening the wallet on it.</summary>
    public (string Amount, string Symbol)? LastSent { get; private set; }

    /// <summary>True once a connection gave a token (for the menu's views).</summary>
    public bool IsConnected => token.Length > 0;

    protected override void OnEnable()
    {
        if (OnlinePlatform.Current is not { } p) return;
        p.Wallet.ConnectionSuccessful += ConnectionSuccessful;
        p.Wallet.ConnectionFailed += ConnectionFailed;
    }

    /// <summary>
    /// Takes off the handlers OnEnable added; without this each re-enable would add another pair
    /// and one answer would be handled several times.
    /// </summary>
    protected override void OnDisable()
    {
        if (OnlinePlatform.Current is not { } p) return;
        p.Wallet.ConnectionSuccessful -= ConnectionSuccessful;
        p.Wallet.ConnectionFailed -= ConnectionFailed;
    }

    public void OpenURLKeritWallet() => ActionAnswers.StartWalletLogin(ConnectAction);

    public void ConnectionSuccessful(string response)
    {
        var answer = ServerJson.Read<BaseResponse<ConnectionSuccessfulResponse>>(response, "wallet connection");
        // An answer without data changes nothing: the earlier token and the open panels stay.
        if (answer?.data is null) return;
        if (Email_Text is not null) Email_Text.Value = answer.data.email ?? "";
        token = answer.data.token ?? "";
        ConnectionPanel?.SetActive(false);
        WithdrawPanel?.SetActive(true);
    }

    public void ConnectionFailed(string response)
    {
        // Only the reply's message is used; when there is none, the message panel opens with an
        // empty body.
        var answer = ServerJson.Read<BaseResponse<ConnectionSuccessfulResponse>>(response, "wallet connection");
        ShowMessage("Connection Failed", answer?.message ?? "");
        WithdrawPanel?.SetActive(false);
    }

    public void WithdrawClicked()
    {
        var amount = mainScriptKeritWallet?.withdrawlAmountInput?.Text ?? "";
        var shown = mainScriptKeritWallet?.dropDownCurrencyText?.Value ?? "SAT";
        var symbol = shown == "SAT" ? CurrencySymbols.Sats : shown;
        if (cryptoKeritManager is not null && !cryptoKeritManager.Allows(symbol, amount))
        {
            ShowMessage("Error", "Invalid Input");
            return;
        }
        LoadingPanel?.SetActive(true);
        LastSent = (amount, symbol);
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
        var result = await ActionAnswers.Send(WithdrawAction, call, _ => null);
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
        if (OnlinePlatform.Current is { } p) ActionAnswers.Open(BackendGameController.WalletStoreAction, p.Settings.WalletStorePage);
    }

    public void CheckWalletApp()
    {
    }

    /// <summary>
    /// Opens the wallet app on the amount: on the desktop the wallet is its web site, so this opens
    /// its account page in the browser with the amount, the symbol, the game's site key and the
    /// wallet's package name. The validator checks the amount and the address first.
    /// </summary>
    public void LaunchWalletApp(string amount, string symbol, string apiKey)
    {
        if (OnlinePlatform.Current is not { } p) return;
        var package = packageName.Length > 0 ? packageName : p.Settings.WalletPackage;
        var address = p.Settings.EffectiveWalletAddress.TrimEnd('/') + "/wallet/account?amount=" + Uri.EscapeDataString(amount)
            + "&symbol=" + Uri.EscapeDataString(symbol) + "&apiKey=" + Uri.EscapeDataString(apiKey) + "&package=" + Uri.EscapeDataString(package);
        if (cryptoKeritManager is null || !cryptoKeritManager.Allows(symbol, amount) || !cryptoKeritManager.AllowsAddress(address))
        {
            ShowMessage("Error", "The wallet cannot be opened for this amount.");
            return;
        }
        ActionAnswers.Open(OpenWalletAction, address);
    }

    /// <summary>The "OPEN WALLET" control: the wallet on the last amount sent.</summary>
    public void OpenWalletOnLastSent()
    {
        if (LastSent is not { } sent || OnlinePlatform.Current is not { } p) return;
        LaunchWalletApp(sent.Amount, sent.Symbol, p.Settings.WalletApiKey);
    }

    private void ShowMessage(string header, string body)
    {
        if (MessageHeaderText is not null) MessageHeaderText.Value = header;
        if (MessageBodyText is not null) MessageBodyText.Value = body;
        MessagePanel?.SetActive(true);
    }
}
