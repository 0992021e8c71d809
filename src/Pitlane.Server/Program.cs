using System.Reflection;
using Pitlane.Server.Options;
using Pitlane.Server;
using Pitlane.Server.Storage;

if (args.Contains("--version"))
{
    var stamped = typeof(ServerApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
    Console.WriteLine($"Pitlane.Server {stamped.Split('+')[0]}{(stamped.Contains('+', StringComparison.Ordinal) ? $" ({stamped.Split('+')[1][..Math.Min(7, stamped.Split('+')[1].Length)]})" : "")}");
    return 0;
}
if (args.Contains("--check-config"))
{
    // The settings as this node would start with them; nothing is opened or listened on.
    var findings = ProductionCheck.Findings(ServerApp.CreateBuilder([.. args.Where(a => a != "--check-config")]).Configuration);
    foreach (var f in findings) Console.WriteLine($"unsafe: {f}");
    Console.WriteLine(findings.Count == 0 ? "check-config: no setting unsafe for production" : $"check-config: {findings.Count} setting(s) unsafe for production");
    return findings.Count == 0 ? 0 : 1;
}
if (Array.IndexOf(args, "--backup") is var at and >= 0)
{
    // A copy of the SQLite database this node would open, taken while the servers run.
    if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("--backup needs the file to write");
        return 2;
    }
    var rest = args.Where((_, i) => i != at && i != at + 1).ToArray();
    var storage = ServerApp.CreateBuilder(rest).Configuration.GetSection(StorageOptions.Section).Get<StorageOptions>() ?? new StorageOptions();
    if (storage.IsPostgres)
    {
        Console.Error.WriteLine("--backup copies a SQLite database; back PostgreSQL up with pg_dump");
        return 2;
    }
    try
    {
        SqliteBackup.Run(storage.EffectivePath(), args[at + 1]);
        Console.WriteLine($"backup: {storage.EffectivePath()} copied to {args[at + 1]}");
        return 0;
    }
    catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or InvalidDataException)
    {
        Console.Error.WriteLine($"backup failed: {e.Message}");
        return 1;
    }
}
try
{
    ServerApp.Build(args).Run();
    return 0;
}
catch (DatabaseUnreadableException e)
{
    // A shared server never moves or replaces its database on its own: the operator decides.
    Console.Error.WriteLine($"Pitlane.Server does not start: {e.Message}. The file was left as it is; restore it from a backup, or move it away to start with an empty database.");
    return 1;
}
catch (Microsoft.Extensions.Options.OptionsValidationException e)
{
    Console.Error.WriteLine($"Pitlane.Server does not start: {string.Join(" ", e.Failures)}");
    return 1;
}
