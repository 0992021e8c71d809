using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;
using Pitlane.Platform.Os;

/// <summary>
/// The one way an online action tells the player where it stands. While its call (or a browser being
/// opened) is out, a spinner shows the action's name; when the answer comes the toast shows its success
/// or the reason it failed (a refusal's own text, or that the server could not be reached). An answer
/// slower than <see cref="patience"/> seconds turns the spinner's line into "still waiting", so no press
/// goes unanswered for longer than that. A link no browser could open shows its address with COPY.
/// <see cref="Instance"/> is the one in the current runtime.
/// </summary>
public sealed class ActionAnswers : Behaviour
{
    public const string OfflineReason = "The server cannot be reached just now: try again in a moment.";
    /// <summary>The answer to an action pressed while the game still connects to its server.</summary>
    public const string ConnectingReason = "still connecting to the game server: try again in a moment.";
    public const string OpenedText = "opened in your browser.";
    public const string NoBrowserText = "No browser could be opened. Copy the address and paste it into one:";
    public const string NoAddressText = "this game has no address set for it.";
    public const string WalletNotStartedText = "The wallet's log-in could not be started: try again.";
    public const string CopiedText = "Address copied: paste it into your browser.";
    /// <summary>Characters per shown line of an address: a long address has no spaces to wrap at.</summary>
    public const int AddressLine = 46;
    private static readonly string[] Frames = { "|", "/", "-", "\\" };

    public static ActionAnswers? Instance => ServiceRegistry.OfCurrent<ActionAnswers>();

    public GameObject? Spinner;
    public Text? SpinnerText;
    /// <summary>Seconds before a call with no answer is shown as still waiting.</summary>
    public float patience = 2f;
    /// <summary>The panel offering a link's address to copy when no browser opened it.</summary>
    public GameObject? LinkPanel;
    public Text? LinkReason;
    public Text? LinkAddress;

    private readonly List<Wait> _pending = new();

    /// <summary>A call out: its action, since when, and what is said if the server has not heard it in time (a kept credit).</summary>
    private sealed record Wait(string Action, float Since, string? Unheard);

    /// <summary>The actions whose calls are out, oldest first.</summary>
    public IReadOnlyList<string> Pending => _pending.Select(p => p.Action).ToList();

    /// <summary>The address the link panel offers (null while it offers none).</summary>
    public string? OfferedAddress { get; private set; }

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    /// <summary>
    /// Sends a pressed action's call: the spinner while it is out (where the menu has its answers), then
    /// <paramref name="success"/>'s text for a value (nothing when it gives null) or the failure's reason,
    /// and the result back to the caller. <paramref name="failure"/> words a failure itself (null: the
    /// caller shows it in its own panel). Without the menu the answer still reaches the toast, if any.
    /// </summary>
    public static async Task<BackendResult<T>> Send<T>(string action, Task<BackendResult<T>> call, Func<T?, string?> success,
        Func<BackendError, string?>? failure = null)
    {
        var answers = Instance;
        var result = answers is not null ? await answers.Waiting(action, call) : await call;
        if (answers is not null && !answers.IsAlive()) return result; // the menu went meanwhile
        var text = result.Error is { } error ? (failure is null ? Reason(action, error) : failure(error)) : success(result.Value);
        if (text is { Length: > 0 }) Say(text);
        return result;
    }

    /// <summary>
    /// For a call kept until the server hears it (a credit through the outbox): the spinner while it is
    /// out, and <paramref name="unheard"/> once it has waited past <see cref="patience"/>; the answer is
    /// still shown whenever it comes, through <paramref name="answered"/>.
    /// </summary>
    public static async Task<T> SendKept<T>(string action, Task<T> call, string unheard, Func<T, string?> answered)
    {
        var result = Instance is { } answers ? await answers.Waiting(action, call, unheard) : await call;
        if (answered(result) is { Length: > 0 } text) Say(text);
        return result;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the system browser for <paramref name="action"/>: "opened" once a
    /// browser took it, or the address with COPY when none could. The task is whether a browser took it.
    /// </summary>
    public Task<bool> OpenLink(string action, string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Say(action + ": " + NoAddressText);
            return Task.FromResult(false);
        }
        if (OnlinePlatform.Current is not { } platform)
        {
            ShowLink(action, url);
            return Task.FromResult(false);
        }
        return Opening(action, new LinkOpening(url, platform.Os.OpenUrl(url)));
    }

    /// <summary>Opens a link for a pressed control: through the menu's answers when there are any, else straight to the browser.</summary>
    public static void Open(string action, string url)
    {
        if (Instance is { } answers) _ = answers.OpenLink(action, url);
        else _ = OnlinePlatform.Current?.Os.OpenUrl(url);
    }

    /// <summary>Starts the wallet's web log-in for <paramref name="action"/>, with the same answers as any link.</summary>
    public static void StartWalletLogin(string action)
    {
        if (OnlinePlatform.Current is not { } platform)
        {
            Say(action + ": " + OfflineReason);
            return;
        }
        if (platform.Wallet.StartLogin() is not { } link)
        {
            Say(action + ": " + WalletNotStartedText);
            return;
        }
        if (Instance is { } answers) _ = answers.Opening(action, link);
    }

    /// <summary>As <see cref="OpenLink"/>, for a link already handed to the browser (the wallet's log-in).</summary>
    public async Task<bool> Opening(string action, LinkOpening link)
    {
        var opened = await Waiting(action, link.Opened);
        if (!this.IsAlive()) return opened;
        if (opened) Say(action + ": " + OpenedText);
        else ShowLink(action, link.Address);
        return opened;
    }

    /// <summary>Offers <paramref name="url"/> to copy: no browser could open it.</summary>
    public void ShowLink(string action, string url)
    {
        OfferedAddress = url;
        if (LinkReason is not null) LinkReason.Value = action + ": " + NoBrowserText;
        if (LinkAddress is not null) LinkAddress.Value = Wrapped(url);
        LinkPanel?.SetActive(true);
    }

    /// <summary>COPY: the offered address goes on the clipboard.</summary>
    public void CopyLink()
    {
        if (OfferedAddress is not { } url) return;
        if (OnlinePlatform.Current is { } platform) platform.Os.CopyToClipboard(url);
        else Application.SystemCopyBuffer = url;
        Say(CopiedText);
    }

    /// <summary>An address broken into lines for the panel (the copy is the address itself).</summary>
    public static string Wrapped(string url) =>
        string.Join("\n", Enumerable.Range(0, (url.Length + AddressLine - 1) / AddressLine)
            .Select(i => url.Substring(i * AddressLine, Math.Min(AddressLine, url.Length - i * AddressLine))));

    /// <summary>Shows an answer that needs no call (an action refused before it is sent).</summary>
    public static void Say(string text) => Toast.Instance?.ShowAndroidToastMessage(text, 0);

    /// <summary>The reason shown for a failed call: the server's own words for a refusal, a plain line when it could not be reached.</summary>
    public static string Reason(string action, BackendError error) =>
        error.IsNetwork || error.Message.Length == 0 ? action + ": " + OfflineReason : action + ": " + error.Message;

    private async Task<T> Waiting<T>(string action, Task<T> work, string? unheard = null)
    {
        var entry = new Wait(action, Time.UnscaledTime, unheard);
        _pending.Add(entry);
        Refresh();
        try
        {
            return await work;
        }
        finally
        {
            if (this.IsAlive())
            {
                _pending.Remove(entry);
                Refresh();
            }
        }
    }

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        // A kept call the server has not heard in time: say that it is kept, and stop showing it as waiting.
        foreach (var late in _pending.Where(p => p.Unheard is not null && Time.UnscaledTime - p.Since >= patience).ToList())
        {
            _pending.Remove(late);
            Say(late.Action + ": " + late.Unheard);
        }
        Refresh();
    }

    private void Refresh()
    {
        Spinner?.SetActive(_pending.Count > 0);
        if (_pending.Count == 0 || SpinnerText is null) return;
        var (action, since, _) = _pending[^1];
        var waited = Time.UnscaledTime - since;
        var frame = Frames[(int)(Time.UnscaledTime * 8) % Frames.Length];
        SpinnerText.Value = waited >= patience ? frame + " " + action + ": still waiting for the server" : frame + " " + action;
    }
}
