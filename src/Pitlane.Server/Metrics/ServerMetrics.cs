using Prometheus;

namespace Pitlane.Server.Metrics;

/// <summary>
/// The server's own metrics, in a registry of their own (no process or runtime collectors, which
/// would cost a scrape far more than these): requests per route with their latency, server function
/// calls per name, refusals per error code, payouts waiting, and the time spent in storage calls.
/// Every request passes through here, so the hot path stays cheap: the labelled series are looked up
/// in lock-free maps of their own (the library's lookup takes a shared reader lock that all cores
/// contend for), and no exemplar is taken from the trace context (nothing here traces).
/// </summary>
public sealed class ServerMetrics
{
    private readonly Histogram _requests;
    private readonly Counter _functions;
    private readonly Counter _refusals;
    private readonly Counter _storageSeconds;
    private readonly Counter _storageCalls;
    private readonly Gauge _payouts;

    public ServerMetrics()
    {
        Registry = Prometheus.Metrics.NewCustomRegistry();
        var f = Prometheus.Metrics.WithCustomRegistry(Registry);
        f.ExemplarBehavior = ExemplarBehavior.NoExemplars();
        _requests = f.CreateHistogram("pitlane_http_request_duration_seconds", "Requests by route pattern, method and status, with their duration.",
            new HistogramConfiguration
            {
                LabelNames = ["route", "method", "code"],
                Buckets = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 0.5, 1, 2.5],
            });
        _functions = f.CreateCounter("pitlane_function_calls_total", "Server function calls by name and status.", "name", "code");
        _refusals = f.CreateCounter("pitlane_refusals_total", "Refused requests by error code.", "reason");
        _storageSeconds = f.CreateCounter("pitlane_storage_busy_seconds_total", "Time spent in storage calls (summed over concurrent calls), by kind.", "kind");
        _storageCalls = f.CreateCounter("pitlane_storage_calls_total", "Storage calls (units of work), by kind.", "kind");
        _payouts = f.CreateGauge("pitlane_payouts_waiting", "Payouts not yet settled, by status (pending includes those the wallet has not answered).", "status");
        _storageRead = (_storageSeconds.WithLabels("read"), _storageCalls.WithLabels("read"));
        _storageWrite = (_storageSeconds.WithLabels("write"), _storageCalls.WithLabels("write"));
    }

    private readonly (Counter.Child Seconds, Counter.Child Calls) _storageRead;
    private readonly (Counter.Child Seconds, Counter.Child Calls) _storageWrite;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Route, string Method, int Code), Histogram.Child> _requestSeries = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, int Code), Counter.Child> _functionSeries = new();

    public CollectorRegistry Registry { get; }

    // The route is a pattern of the route table (or "(none)") and the method one of the standard
    // ones (or "other"), so the series stay as few as the routes, whatever the clients send.
    public void Request(string route, string method, int code, double seconds)
    {
        var key = (route, Method(method), code is >= 0 and < 600 ? code : -1);
        if (!_requestSeries.TryGetValue(key, out var series))
            series = _requestSeries.GetOrAdd(key, k => _requests.WithLabels(k.Route, k.Method, Code(k.Code)));
        series.Observe(seconds);
    }

    // A client may send any token as its method; only the standard ones get a series of their own.
    private static readonly string[] Methods = ["GET", "HEAD", "POST", "PUT", "DELETE", "PATCH", "OPTIONS", "TRACE", "CONNECT"];

    private static string Method(string method)
    {
        foreach (var m in Methods)
            if (string.Equals(m, method, StringComparison.OrdinalIgnoreCase)) return m;
        return "other";
    }

    public void Function(string name, int code)
    {
        var key = (name, code is >= 0 and < 600 ? code : -1);
        if (!_functionSeries.TryGetValue(key, out var series))
            series = _functionSeries.GetOrAdd(key, k => _functions.WithLabels(k.Name, Code(k.Code)));
        series.Inc();
    }

    public void Refusal(string reason) => _refusals.WithLabels(reason).Inc();

    public void Storage(string kind, double seconds)
    {
        var (busy, calls) = kind switch
        {
            "read" => _storageRead,
            "write" => _storageWrite,
            _ => (_storageSeconds.WithLabels(kind), _storageCalls.WithLabels(kind)),
        };
        busy.Inc(seconds);
        calls.Inc();
    }

    /// <summary>
    /// Set replaces the last value, so a status that has dropped to none must be reported as 0 or
    /// its old count stays.
    /// </summary>
    public void Payouts(string status, long count) => _payouts.WithLabels(status).Set(count);

    /// <summary>
    /// Built once so that recording a request formats no number; the index is the code itself, so
    /// Codes[404] is "404".
    /// </summary>
    private static readonly string[] Codes = Enumerable.Range(0, 600).Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The range check keeps the index inside the table, and codes outside 0 to 599 share one
    /// label.
    /// </summary>
    private static string Code(int code) => code is >= 0 and < 600 ? Codes[code] : "other";
}
