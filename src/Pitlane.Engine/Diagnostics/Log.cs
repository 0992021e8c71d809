namespace Pitlane.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The debug log: plain text lines at information, warning or error level, written to stderr and
/// kept in a ring buffer that tests and the on-screen console read. Thread-safe, because web answers
/// and finalizers may log from other threads before their work is posted to the main thread.
/// </summary>
public static class Log
{
    private const int Capacity = 512;
    private static readonly LogEntry[] _ring = new LogEntry[Capacity];
    private static readonly object _gate = new();
    private static int _next;
    private static int _count;

    /// <summary>Write lines to stderr (on by default; tests and benchmarks may silence it).</summary>
    public static bool WriteToStderr { get; set; } = true;

    /// <summary>Lowest level that reaches stderr; every level is kept in the ring buffer.</summary>
    public static LogLevel StderrLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised after a line is recorded (on the thread that logged it).</summary>
    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error: its type, message and the innermost stack frame.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        var where = context is null ? "" : context + ": ";
        Write(LogLevel.Error, $"{where}{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static void Write(LogLevel level, string message)
    {
        var frame = Runtime.CurrentOrNull?.Time.FrameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
        lock (_gate)
        {
            _ring[_next] = entry;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
        }
        if (WriteToStderr && level >= StderrLevel)
        {
            var tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
            Console.Error.WriteLine($"[{tag}] {message}");
        }
        Logged?.Invoke(entry);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
            {
                var list = new List<LogEntry>(_count);
                var start = (_next - _count + Capacity) % Capacity;
                for (var i = 0; i < _count; i++) list.Add(_ring[(start + i) % Capacity]);
                return list;
            }
        }
    }

    /// <summary>True when a kept line of the level contains the text.</summary>
    public static bool Contains(LogLevel level, string text)
    {
        foreach (var e in Recent)
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void Clear()
    {
        lock (_gate) { _next = 0; _count = 0; }
    }
}
