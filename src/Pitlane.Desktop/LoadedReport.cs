namespace Pitlane.Desktop;

/// <summary>Lists the managed assemblies and native libraries of this process (for checking what a run pulled in).</summary>
internal static class LoadedReport
{
    public static void Print()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).Order())
            Console.WriteLine($"loaded assembly {a}");
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return;
        var natives = File.ReadLines(maps)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(p => p.Length >= 6 && p[5].EndsWith(".so", StringComparison.Ordinal) || p.Length >= 6 && p[5].Contains(".so.", StringComparison.Ordinal))
            .Select(p => Path.GetFileName(p[5]))
            .Distinct()
            .Order();
        foreach (var n in natives) Console.WriteLine($"loaded native {n}");
    }
}
