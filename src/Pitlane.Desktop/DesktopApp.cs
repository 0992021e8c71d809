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

        using var session = DesktopSession.Open(options, out var exitCode, out error, handleSignals: true);
        if (session is null)
        {
            Console.Error.WriteLine(error);
            return exitCode;
        }
        return session.Host.Run();
    }
}
