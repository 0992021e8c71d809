using System.Globalization;
using Assets.Source.Spots;
using Pitlane.Engine;

/// <summary>
/// Looks for work: runs the search timer and, at each expiry, picks one active bay at random; it is
/// taken when it has an open order. A mechanic still carrying parts from an earlier order first takes
/// a bay whose car wants one of them, and with a full bag takes no bay that wants none of them.
/// </summary>
public class FindSpotState : MechanicState
{
    internal SearchTimer? _timer;

    private Spot? _spot;
    private readonly List<Spot> _candidates = new();
    private readonly Action _onTimeUp;

    public FindSpotState() => _onTimeUp = OnTimeUp;

    public event Action? SpotFound;

    public Spot? Spot => _spot;

    protected override void OnValidate() => Require(_timer, "_timer");

    protected override void Start()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Start - {0}", DateTime.Now));
        _spot = null;
    }

    protected override void OnEnable()
    {
        _timer!.TimeUp += _onTimeUp;
        _timer.Enabled = true;
    }

    protected override void OnDisable()
    {
        _timer!.TimeUp -= _onTimeUp;
        // Left for any reason, the state stops the search (a disable also resets the timer).
        _timer.Enabled = false;
    }

    private void OnTimeUp()
    {
        var spot = PickSpot();
        if (spot is null)
        {
            _timer!.Reset();
            _timer.Run();
            return;
        }
        _spot = spot;
        LogFound(spot);
        Mechanic.SetTargetSpot(spot);
        _timer!.Enabled = false;
        SpotFound?.Invoke();
    }

    // "{spot} - {local date and time}", formatted into a buffer: a search finds a spot every few seconds
    // per mechanic, and the line would be garbage each time.
    // (Put together by hand: an interpolated handler boxes the date until the method is optimised.)
    private static void LogFound(Spot spot)
    {
        const string separator = " - ";
        var name = spot.Name;
        var now = DateTime.Now;
        Span<char> line = stackalloc char[128];
        var prefix = name.Length + separator.Length;
        if (prefix < line.Length && now.TryFormat(line[prefix..], out var written, default, CultureInfo.InvariantCulture))
        {
            name.CopyTo(line);
            separator.CopyTo(line[name.Length..]);
            Log.Info(line[..(prefix + written)]);
        }
        else Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} - {1}", name, now));
    }

    private Spot? PickSpot()
    {
        var mechanic = Mechanic;
        // The list itself, not the read-only view: a foreach over the interface boxes an enumerator per search.
        var spots = mechanic._spots;
        if (mechanic.Count > 0)
        {
            for (var i = 0; i < spots.Count; i++)
            {
                var spot = spots[i];
                if (spot.IsActive && spot.HasOrder && mechanic.CarTakesBag(spot.Customer)) return spot;
            }
        }
        _candidates.Clear();
        for (var i = 0; i < spots.Count; i++)
            if (spots[i].IsActive) _candidates.Add(spots[i]);
        if (_candidates.Count == 0) return null;
        var picked = _candidates[GameRandom.Range(0, _candidates.Count)];
        if (!picked.HasOrder) return null;
        // A full bag of parts this car does not want would only be carried there and back.
        if (mechanic.Count >= mechanic.Capacity && !mechanic.Carries(picked.Type)) return null;
        return picked;
    }
}
