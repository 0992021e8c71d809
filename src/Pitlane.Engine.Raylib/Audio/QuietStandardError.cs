using System.Runtime.InteropServices;

namespace Pitlane.Engine.Raylib.Audio;

/// <summary>
/// Points the process's native standard error at /dev/null for a moment (Linux and macOS), for
/// native libraries that write to it directly. Our own log is unaffected: it is written before and
/// after, never inside.
/// </summary>
internal readonly struct QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private readonly int _saved;

    private QuietStandardError(int saved) => _saved = saved;

    public static QuietStandardError Begin()
    {
        if (OperatingSystem.IsWindows()) return new QuietStandardError(-1);
        try
        {
            var saved = dup(StandardError);
            var sink = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || sink < 0) return new QuietStandardError(-1);
            // Best effort: if the redirect fails, raylib's lines still reach the terminal.
            _ = dup2(sink, StandardError);
            _ = close(sink);
            return new QuietStandardError(saved);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietStandardError(-1);
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        _ = dup2(_saved, StandardError);
        _ = close(_saved);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
