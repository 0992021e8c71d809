namespace Pitlane.Bench;

/// <summary>
/// One benchmark of the suite. Implementations are discovered by reflection, so adding a benchmark
/// is adding a class; <c>dotnet run -c Release --project bench/Pitlane.Bench -- NAME</c> runs one.
/// </summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, e.g. "engine".</summary>
    string Name { get; }

    /// <summary>One line saying what is measured.</summary>
    string Description { get; }

    /// <summary>Runs and prints its figures to stdout. Returns the process exit code.</summary>
    int Run(string[] args);
}
