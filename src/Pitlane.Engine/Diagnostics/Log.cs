using System.Buffers;

namespace Pitlane.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The debug log: plain text lines at information, warning or error level, kept in a ring buffer that
/// tests and the on-screen console read and, once a <see cref="File"/> is set, written to it whole.
/// The terminal belongs to the person who started the game: it shows the notices (start-up, log-in,
/// shut-down) and the warnings and errors that are real faults; play diagnostics (<see cref="Detail"/>
/// and every plain information line) reach it only with <see cref="Verbose"/>. Thread-safe, because web answers
/// and finalizers may log from other threads before their work is posted to the main thread.
/// A line given as characters (formatted into a buffer of the caller's) is copied into the ring's own
/// storage and becomes a string only when read or listened to, so game code that logs as it plays,
/// frame after frame, makes no garbage.
/// </summary>
public static class Log
{
    private const int Capacity = 512;
    private const int StackLine = 256;
    // Characters kept per line given as characters (a longer one is kept as a string).
    private const int SlotChars = 160;
    private static readonly Slot[] _ring = new Slot[Capacity];
    private static readonly char[] _chars = new char[Capacity * SlotChars];
    private static readonly object _gate = new();
    private static int _next;
    private static int _count;

    // A kept line: a string, or the slot's stretch of the character store.
    private struct Slot
    {
        public LogLevel Level;
        public int Frame;
        public string? Text;
        public int Length;
    }

    /// <summary>Write lines to stderr (on by default; tests and benchmarks may silence it).</summary>
    public static bool WriteToStderr { get; set; } = true;

    /// <summary>Lowest level that reaches stderr; every level is kept in the ring buffer.</summary>
    public static LogLevel StderrLevel { get; set; } = LogLevel.Info;

    /// <summary>Every line reaches the terminal, the play diagnostics too.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Where every line is written as well, whatever the terminal shows (none until the host sets one).</summary>
    public static LogFile? File { get; set; }

    // What a line is for: which of them the terminal shows by default.
    private enum Kind { Plain, Notice, Detail }

    /// <summary>Raised after a line is recorded (on the thread that logged it).</summary>
    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message, default);
    public static void Warning(string message) => Write(LogLevel.Warning, message, default);
    public static void Error(string message) => Write(LogLevel.Error, message, default);

    /// <summary>An information line for the person at the terminal: start-up, log-in, shut-down.</summary>
    public static void Notice(string message) => Write(LogLevel.Info, message, default, Kind.Notice);

    /// <summary>A play diagnostic kept at its level (markers and traces of the game's components): the file and the ring, the terminal only when verbose.</summary>
    public static void Detail(LogLevel level, string message) => Write(level, message, default, Kind.Detail);

    /// <summary>Logs the characters as one line; they are copied, the buffer may be reused at once.</summary>
    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, null, message);

    /// <summary>Logs an exception as an error: its type, message and the innermost stack frame.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        var where = context is null ? "" : context + ": ";
        Write(LogLevel.Error, $"{where}{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", default);
    }

    // The line is `text` when given as a string, else `chars`.
    private static void Write(LogLevel level, string? text, ReadOnlySpan<char> chars, Kind kind = Kind.Plain)
    {
        var frame = Runtime.CurrentOrNull?.Time.FrameCount ?? 0;
        string? kept;
        lock (_gate)
        {
            ref var slot = ref _ring[_next];
            slot.Level = level;
            slot.Frame = frame;
            slot.Text = text ?? (chars.Length > SlotChars ? new string(chars) : null);
            slot.Length = 0;
            if (slot.Text is null)
            {
                chars.CopyTo(_chars.AsSpan(_next * SlotChars, SlotChars));
                slot.Length = chars.Length;
            }
            kept = slot.Text;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
        }
        var line = text is null ? chars : text.AsSpan();
        File?.Write(level, line);
        if (WriteToStderr && level >= StderrLevel && ShowsOnTerminal(level, kind)) WriteToConsole(level, line);
        if (Logged is { } logged) logged(new LogEntry(level, kept ?? new string(chars), frame));
    }

    private static bool ShowsOnTerminal(LogLevel level, Kind kind) =>
        Verbose || kind == Kind.Notice || (kind == Kind.Plain && level >= LogLevel.Warning);

    // "[tag] line" in one write, so that lines of several threads don't interleave.
    private static void WriteToConsole(LogLevel level, ReadOnlySpan<char> line)
    {
        var tag = level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warn] ", _ => "[error] " };
        var length = tag.Length + line.Length;
        char[]? rented = null;
        Span<char> buffer = length <= StackLine ? stackalloc char[StackLine] : rented = ArrayPool<char>.Shared.Rent(length);
        try
        {
            tag.CopyTo(buffer);
            line.CopyTo(buffer[tag.Length..]);
            Console.Error.WriteLine(buffer[..length]);
        }
        finally
        {
            if (rented is not null) ArrayPool<char>.Shared.Return(rented);
        }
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
                for (var i = 0; i < _count; i++)
                {
                    var index = (start + i) % Capacity;
                    ref readonly var slot = ref _ring[index];
                    list.Add(new LogEntry(slot.Level, slot.Text ?? new string(_chars, index * SlotChars, slot.Length), slot.Frame));
                }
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
