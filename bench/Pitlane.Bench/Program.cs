/*
 * Finds the benchmark classes in this assembly by reflection, then runs the one named by the first
 * argument, or all of them, passing on the remaining arguments.
 */
using System.Reflection;
using Pitlane.Bench;

// The start-up bench's reference process: straight to the bare window, before anything else loads.
if (args is ["startup", Pitlane.Bench.Desktop.StartupBenchmark.BareChild]) return Pitlane.Bench.Desktop.StartupBenchmark.BareWindow();

// Activator needs a public parameterless constructor on each class; one without it throws here,
// even for a plain listing.
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: Pitlane.Bench NAME [args...] | all");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-12} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

var selected = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToList();
if (selected.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
    return 2;
}

var rest = args.Skip(1).ToArray();
var exit = 0;
foreach (var b in selected)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    // OR keeps any failure while later benchmarks still run: codes 1 and 2 give 3.
    exit |= b.Run(rest);
}
return exit;
