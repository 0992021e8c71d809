using Pitlane.Engine;

/// <summary>
/// The player's online balances as the server last answered them, one per runtime: sats, sats redeemed
/// today, Kerit, and the last Kerit read by "getKerit" (the profile strip shows that one, kept in the
/// preference "kerit"). Only the backend controller writes them, from the server's answers; every label
/// of a balance listens to <see cref="Changed"/> instead of polling. Main thread only.
/// </summary>
public sealed class OnlineBalances
{
    private int _sats;
    private int _satsRedeemed;
    private float _kerit;
    private float? _keritRead;
    private readonly Func<float> _storedKerit;

    public OnlineBalances(Func<float>? storedKerit = null) => _storedKerit = storedKerit ?? (() => 0f);

    /// <summary>The balances of the current runtime (made on first use).</summary>
    public static OnlineBalances Current => Of(Runtime.Current);

    /// <summary>The balances of <paramref name="runtime"/>: a service of its registry, made on first use.</summary>
    public static OnlineBalances Of(Runtime runtime)
    {
        if (runtime.Services.TryGet<OnlineBalances>() is { } balances) return balances;
        var made = new OnlineBalances(() => runtime.Preferences.GetFloat("kerit", 0f));
        runtime.Services.Register(made);
        return made;
    }

    /// <summary>Raised after any balance changed value.</summary>
    public event Action? Changed;

    public int Sats { get => _sats; set => Set(ref _sats, value); }

    public int SatsRedeemed { get => _satsRedeemed; set => Set(ref _satsRedeemed, value); }

    public float Kerit { get => _kerit; set => Set(ref _kerit, value); }

    /// <summary>The last "getKerit" answer; before one this run, the value stored by an earlier run.</summary>
    public float KeritRead
    {
        get => _keritRead ??= _storedKerit();
        set
        {
            if (_keritRead.Equals(value)) return;
            _keritRead = value;
            Changed?.Invoke();
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed?.Invoke();
    }
}
