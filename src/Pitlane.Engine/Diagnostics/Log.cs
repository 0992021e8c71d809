namespace Pitlane.Engine;

/// <summary>Debug log: information, warning and error lines on stderr.</summary>
public static class Log
{
    public static void Info(string message) => Console.Error.WriteLine("[info] " + message);

    public static void Warning(string message) => Console.Error.WriteLine("[warning] " + message);

    public static void Error(string message) => Console.Error.WriteLine("[error] " + message);
}
