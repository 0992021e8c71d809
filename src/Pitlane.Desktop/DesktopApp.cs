namespace Pitlane.Desktop;

/// <summary>The composition root: options, then the session (checks, lock, settings, preferences, server, scenes), then the run.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        using var session = DesktopSession.Open(options, out var exitCode, out error);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return exitCode;
        }
        // Signals end the run the way closing the window does; one during the shutdown after it ends the process at once.
        using var signals = new ShutdownSignals(session.Host.Runtime, session.Host.MainThread);
        return session.Host.Run();
    }
}
