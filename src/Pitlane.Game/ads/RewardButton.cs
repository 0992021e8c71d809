using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// The screen's "+250 AD" button: a press shows a rewarded video through the ad manager, whose reward
/// callback pays the cash; this button only lets a press through while the <see cref="RewardAllowance"/>
/// allows one, counts each paid video into it, and shows what is left: "+250 AD" with the videos left
/// today, the time left on the wait ("AD IN 4:59"), or when the day's videos are used up.
/// </summary>
public sealed class RewardButton : Behaviour
{
    public const int RewardId = 1;

    internal AdManager? _manager;
    internal Button? _button;
    internal Text? _caption;
    internal Text? _note;
    internal int _cash = AdManager.RewardCash;
    internal int _cooldownSeconds = 300;
    internal int _perDay = 5;

    /// <summary>The clock the wait is counted on; the wall clock unless a tool sets its own.</summary>
    internal Func<DateTime> _utcNow = () => DateTime.UtcNow;

    private RewardAllowance? _allowance;
    private string _shown = "";

    public RewardAllowance Allowance => _allowance ??= new RewardAllowance(GameObject.Runtime.Preferences, TimeSpan.FromSeconds(_cooldownSeconds), _perDay, () => _utcNow());

    public Button Button => _button!;

    protected override void OnValidate()
    {
        Require(_manager, "_manager");
        Require(_button, "_button");
    }

    protected override void OnEnable()
    {
        _button!.Clicked += OnPressed;
        _manager!.RewardButtonPaid += OnPaid;
    }

    protected override void OnDisable()
    {
        _button!.Clicked -= OnPressed;
        _manager!.RewardButtonPaid -= OnPaid;
    }

    private void OnPressed()
    {
        if (!Allowance.Ready) return;
        _manager!.ShowRewardedAd(RewardId);
    }

    private void OnPaid() => Allowance.Use();

    protected override void Update()
    {
        var allowance = Allowance;
        var ready = allowance.Ready;
        _button!.Interactable = ready;
        string caption, note;
        if (allowance.LeftToday == 0)
        {
            caption = "AD";
            note = "NEW IN " + Clock(allowance.UntilTomorrow);
        }
        else if (!ready)
        {
            caption = "AD IN " + Clock(allowance.Wait);
            note = allowance.LeftToday.ToString(CultureInfo.InvariantCulture) + " LEFT TODAY";
        }
        else
        {
            caption = "+" + _cash.ToString(CultureInfo.InvariantCulture) + " AD";
            note = allowance.LeftToday.ToString(CultureInfo.InvariantCulture) + " LEFT TODAY";
        }
        // Texts change once a second at most: compare before writing, so the frame makes no garbage otherwise.
        var shown = caption + "|" + note;
        if (shown == _shown) return;
        _shown = shown;
        if (_caption is not null) _caption.Value = caption;
        if (_note is not null) _note.Value = note;
    }

    /// <summary>"4:59", or "1:02:03" past an hour; rounded up, so the last second reads 0:01.</summary>
    public static string Clock(TimeSpan left)
    {
        var seconds = (int)Math.Ceiling(left.TotalSeconds);
        return seconds >= 3600
            ? $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}"
            : $"{seconds / 60}:{seconds % 60:00}";
    }
}
