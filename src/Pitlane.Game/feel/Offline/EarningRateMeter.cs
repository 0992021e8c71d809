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

    private readonly Queue<(double At, int Amount)> _earned = new();
    private double _measuredFrom = double.NaN;
    private double _now;
    private long _sum;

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
        _earned.Enqueue((now, amount));
        _sum += amount;
    }

    public void Advance(double now)
    {
        if (double.IsNaN(_measuredFrom)) Begin(now);
        _now = Math.Max(_now, now);
        while (_earned.Count > 0 && _earned.Peek().At < _now - Window) _sum -= _earned.Dequeue().Amount;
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
