namespace Pitlane.Game.Feel;

/// <summary>
/// Money per second over the last <see cref="Window"/> seconds of play: the rate the garage keeps up
/// on its own. Until a minute of play has been measured it counts as a minute, so a lucky first car
/// is not taken for a fortune.
/// </summary>
public sealed class EarningRateMeter
{
    public const double Window = 600;
    public const double Shortest = 60;

    // Earnings summed per second of play, oldest first, in a ring made once: a window holds at most
    // Window + 1 distinct seconds, so the meter never grows however busy play gets. A second leaves
    // once its latest earning is older than the window (at most a second later than that earning alone).
    private const int Slots = (int)Window + 1;
    private readonly Second[] _seconds = new Second[Slots];
    private int _oldest;
    private int _count;
    private double _measuredFrom = double.NaN;
    private double _now;
    private long _sum;

    private struct Second
    {
        public double Index;
        public double Latest;
        public long Amount;
    }

    public void Begin(double now)
    {
        _measuredFrom = now;
        _now = now;
    }

    public void Add(double now, int amount)
    {
        if (double.IsNaN(_measuredFrom)) Begin(now);
        Advance(now);
        if (amount <= 0) return;
        var index = Math.Floor(now);
        if (_count > 0 && (_count == Slots || _seconds[Newest].Index == index))
        {
            ref var last = ref _seconds[Newest];
            last.Latest = Math.Max(last.Latest, now);
            last.Amount += amount;
        }
        else
        {
            _seconds[(_oldest + _count) % Slots] = new Second { Index = index, Latest = now, Amount = amount };
            _count++;
        }
        _sum += amount;
    }

    private int Newest => (_oldest + _count - 1) % Slots;

    public void Advance(double now)
    {
        if (double.IsNaN(_measuredFrom)) Begin(now);
        _now = Math.Max(_now, now);
        while (_count > 0 && _seconds[_oldest].Latest < _now - Window)
        {
            _sum -= _seconds[_oldest].Amount;
            _seconds[_oldest] = default;
            _oldest = (_oldest + 1) % Slots;
            _count--;
        }
    }

    public double PerSecond
    {
        get
        {
            if (double.IsNaN(_measuredFrom)) return 0;
            var span = Math.Clamp(_now - _measuredFrom, Shortest, Window);
            return _sum / span;
        }
    }
}
