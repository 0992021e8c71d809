/*
 * Measures what computing a display name's uniqueness key costs, first in a plain loop on one
 * thread and then spread over the cores. Both passes run over the same prepared array and add the
 * key lengths into one sum, whose last digit is printed so the results stay in use.
 */
using System.Diagnostics;
using System.Globalization;
using Pitlane.Server.Accounts;

namespace Pitlane.Bench.Server;

/// <summary>
/// The cost of one display-name check's key (normalisation, confusable skeleton, case folding) over a
/// mix of plain, accented and mixed-script names, single-threaded and with every core at once.
/// </summary>
public sealed class NameKeyBenchmark : IBenchmark
{
    public string Name => "namekey";

    public string Description => "display-name uniqueness key: cost per name (confusable skeleton from " + Confusables.Source + ")";

    public int Run(string[] args)
    {
        string[] samples = ["Anna", "\u0391nna", "Bob Smith", "\u01C5abc", "\u0130stanbul", "Jos\u00E9 Garc\u00EDa", "PayPaI", "T1mmy_99", "\u041Cira", "speed-demon"];
        // Ten samples and seven digit suffixes repeat together every 70 entries, so the array
        // holds 70 different names over and over.
        var names = Enumerable.Range(0, 100_000).Select(i => samples[i % samples.Length] + (i % 7).ToString(CultureInfo.InvariantCulture)).ToArray();
        foreach (var n in names.Take(1000)) Confusables.Key(n); // warm

        var clock = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        long sum = 0;
        foreach (var n in names) sum += Confusables.Key(n).Length;
        var single = clock.Elapsed.TotalMilliseconds * 1000 / names.Length;
        // Only the single-threaded pass is counted, because the counter sees just the current
        // thread.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)names.Length;

        clock.Restart();
        // The workers share sum, so the additions must be atomic.
        Parallel.ForEach(names, n => Interlocked.Add(ref sum, Confusables.Key(n).Length));
        // Elapsed time divided by all names, so this is throughput: a single call may take longer
        // than the figure.
        var parallel = clock.Elapsed.TotalMilliseconds * 1000 / names.Length;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{names.Length:N0} names with {Confusables.Source}: {single:0.00} µs and {bytes:N0} B per key on one thread; {parallel:0.00} µs per key over {Environment.ProcessorCount} cores ({sum % 10} checksum)"));
        return 0;
    }
}
