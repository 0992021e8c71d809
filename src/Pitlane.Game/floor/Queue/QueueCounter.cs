using Pitlane.Engine;

namespace Assets.Source.UI;

/// <summary>
/// The number on the sign at the entrance: cars waiting outside. Not a list of cars: it grows by one per
/// queue-timer period and shrinks by one for each paying customer, never below 1 once it reached 1.
/// </summary>
public class QueueCounter : Behaviour
{
    internal CashTrigger? _cashTrigger;
    private QueueTimer? _timer;

    public event Action? CountChanged;

    public int Count { get; private set; }

    protected override void OnValidate() => Require(_cashTrigger, "_cashTrigger");

    protected override void Awake() => _timer = GetComponent<QueueTimer>();

    protected override void OnEnable()
    {
        _timer ??= GetComponent<QueueTimer>();
        if (_timer is not null) _timer.TimeUp += OnTimeUp;
        _cashTrigger!.CustomerLeave += OnCustomerLeave;
    }

    protected override void OnDisable()
    {
        if (_timer is not null) _timer.TimeUp -= OnTimeUp;
        _cashTrigger!.CustomerLeave -= OnCustomerLeave;
    }

    private void OnTimeUp()
    {
        Count++;
        CountChanged?.Invoke();
        _timer!.Reset();
        _timer.Run();
    }

    private void OnCustomerLeave()
    {
        if (Count < 2) return;
        Count--;
        CountChanged?.Invoke();
    }
}
