using Pitlane.Server;
using Pitlane.Server.Storage;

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
