using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>
/// The wallet kit's referral component: once the device is logged in and a referral panel is open,
/// it asks the server for the player's own code and claims what the player's referrals have earned;
/// its entry takes a friend's code. Every decision (whose code, entered once, never one's own, paid
/// only after the friend has played, within the budget) is the server's; this only asks and shows.
/// </summary>
public class WalletReferral : Behaviour
{
    internal Text? _codeText;
    internal InputField? _codeField;
    internal Text? _notice;

    /// <summary>The panels that show referrals; the server is asked only once one of them is open.</summary>
    internal GameObject[] _panels = [];

    private bool _asked;

    /// <summary>The player's own code, once the server has told it; empty before.</summary>
    public string Code { get; private set; } = "";

    /// <summary>The server's answer to the last claim of rewards.</summary>
    public string? LastClaim { get; private set; }

    public event Action<string>? CodeKnown;

    protected override void Update()
    {
        // Asked once per log-in: a lost session asks again when the next one comes.
        var online = OnlinePlatform.Current?.Backend is { IsLoggedIn: true };
        if (!online)
        {
            _asked = false;
            return;
        }
        if (_asked || !AnyPanelOpen()) return;
        _asked = true;
        Run(FunctionNames.GetReferralCode, b => b.GetReferralCodeAsync(), answer =>
        {
            if (!answer.success) return;
            Code = answer.data;
            if (_codeText is not null) _codeText.Value = "Your code: " + Code;
            CodeKnown?.Invoke(Code);
        });
        Run(FunctionNames.ClaimReferrals, b => b.ClaimReferralsAsync(), answer =>
        {
            LastClaim = answer.data;
            Log.Info("Referrals: " + answer.data);
        });
    }

    private bool AnyPanelOpen()
    {
        foreach (var panel in _panels)
            if (panel.ActiveInHierarchy) return true;
        return _panels.Length == 0;
    }

    /// <summary>Sends the code in the entry; the server's answer is shown under it.</summary>
    public void EnterCode()
    {
        var code = _codeField?.Text.Trim() ?? "";
        if (code.Length == 0)
        {
            Show("Enter your friend's code first.");
            return;
        }
        Run(FunctionNames.EnterReferralCode, b => b.EnterReferralCodeAsync(code), answer => Show(answer.data), EnterCodeAction);
    }

    private void Show(string text)
    {
        if (_notice is not null) _notice.Value = text;
    }

    public const string EnterCodeAction = "Friend's code";

    /// <summary>Runs a referral function; a pressed one (<paramref name="action"/>) shows its wait on the shared line, and its answer here.</summary>
    private async void Run(string function, Func<IGameBackend, Task<BackendResult<ResponseData>>> call, Action<ResponseData> onAnswer, string? action = null)
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend)
        {
            Show("Not connected; try again in a moment.");
            return;
        }
        BackendResult<ResponseData> result;
        try
        {
            result = action is null ? await call(backend) : await ActionAnswers.Send(action, call(backend), _ => null, _ => null);
        }
        catch (Exception ex)
        {
            // An answer that cannot be read must not end the game from inside a continuation.
            Log.Warning($"{function} failed: {ex.Message}");
            return;
        }
        if (!this.IsAlive()) return;
        if (result.Error is { } error)
        {
            Log.Warning($"{function} failed: {error}");
            // The server's own reason for a refusal; a plain line when it could not be reached.
            Show(error.IsNetwork || error.Message.Length == 0 ? ActionAnswers.OfflineReason : error.Message);
            return;
        }
        if (result.Value is { data: not null } answer) onAnswer(answer);
    }
}
