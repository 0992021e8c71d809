using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform.Backend;

/// <summary>
/// The one way an online action tells the player where it stands. While its call is out a spinner shows the
/// action's name; when the answer comes the toast shows its success or the reason it failed (a refusal's
/// own text, or that the server could not be reached). An answer slower than <see cref="patience"/> seconds
/// turns the spinner's line into "still waiting", so no press goes unanswered for longer than that.
/// <see cref="Instance"/> is the one in the current runtime.
/// </summary>
public sealed class ActionAnswers : Behaviour
{
    public const string OfflineReason = "The server cannot be reached just now: try again in a moment.";
    /// <summary>The answer to an action pressed while the game still connects to its server.</summary>
    public const string ConnectingReason = "still connecting to the game server: try again in a moment.";
    private static readonly string[] Frames = { "|", "/", "-", "\\" };

    public static ActionAnswers? Instance => ServiceRegistry.OfCurrent<ActionAnswers>();

    public GameObject? Spinner;
    public Text? SpinnerText;
    /// <summary>Seconds before a call with no answer is shown as still waiting.</summary>
    public float patience = 2f;

    private readonly List<(string Action, float Since)> _pending = new();

    /// <summary>The actions whose calls are out, oldest first.</summary>
    public IReadOnlyList<string> Pending => _pending.Select(p => p.Action).ToList();

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    /// <summary>
    /// Waits for <paramref name="call"/> with the spinner up, then shows <paramref name="success"/>'s text for a
    /// value (nothing when it gives null) or the failure's reason, and hands the result back to the caller.
    /// </summary>
    public async Task<BackendResult<T>> Await<T>(string action, Task<BackendResult<T>> call, Func<T?, string?> success)
    {
        var entry = (action, Time.UnscaledTime);
        _pending.Add(entry);
        Refresh();
        var result = await call;
        if (!this.IsAlive()) return result;
        _pending.Remove(entry);
        Refresh();
        var text = result.Error is { } error ? Reason(action, error) : success(result.Value);
        if (text is { Length: > 0 }) Say(text);
        return result;
    }

    /// <summary>Shows an answer that needs no call (an action refused before it is sent).</summary>
    public static void Say(string text) => Toast.Instance?.ShowAndroidToastMessage(text, 0);

    /// <summary>The reason shown for a failed call: the server's own words for a refusal, a plain line when it could not be reached.</summary>
    public static string Reason(string action, BackendError error) =>
        error.IsNetwork || error.Message.Length == 0 ? action + ": " + OfflineReason : action + ": " + error.Message;

    protected override void Update()
    {
        if (_pending.Count > 0) Refresh();
    }

    private void Refresh()
    {
        Spinner?.SetActive(_pending.Count > 0);
        if (_pending.Count == 0 || SpinnerText is null) return;
        var (action, since) = _pending[^1];
        var waited = Time.UnscaledTime - since;
        var frame = Frames[(int)(Time.UnscaledTime * 8) % Frames.Length];
        SpinnerText.Value = waited >= patience ? frame + " " + action + ": still waiting for the server" : frame + " " + action;
    }
}
