using System.Text;

namespace Pitlane.Engine;

/// <summary>
/// The log written to a file: one line per entry ("2027-01-03T23:50:01.123Z [info] text"), flushed as
/// it is written. When the file would grow past <see cref="MaxBytes"/> it is rotated: NAME becomes
/// NAME.1, NAME.1 becomes NAME.2 and so on, the oldest beyond <see cref="KeptFiles"/> is deleted, so the
/// log never takes more than about (KeptFiles + 1) × MaxBytes on disk. Thread-safe. A file that cannot
/// be written stops being written (the game plays on); the first such fault goes to stderr.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _gate = new();
    private readonly byte[] _buffer = new byte[4096];
    private FileStream? _stream;
    private long _length;
    private bool _broken;

    public LogFile(string path, long maxBytes, int keptFiles)
    {
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "a log file holds at least 1024 bytes");
        if (keptFiles < 0) throw new ArgumentOutOfRangeException(nameof(keptFiles), keptFiles, "the kept files are 0 or more");
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        var tag = level switch { LogLevel.Info => " [info] ", LogLevel.Warning => " [warn] ", _ => " [error] " };
        lock (_gate)
        {
            if (_broken || _stream is null) return;
            try
            {
                var text = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + tag;
                var bytes = Encoding.UTF8.GetByteCount(text) + Encoding.UTF8.GetByteCount(line) + 1;
                if (_length > 0 && _length + bytes > MaxBytes) Rotate();
                var buffer = bytes <= _buffer.Length ? _buffer : new byte[bytes];
                var n = Encoding.UTF8.GetBytes(text, buffer);
                n += Encoding.UTF8.GetBytes(line, buffer.AsSpan(n));
                buffer[n++] = (byte)'\n';
                _stream.Write(buffer, 0, n);
                _stream.Flush();
                _length += n;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                Console.Error.WriteLine($"[warn] the log file {Path} cannot be written ({ex.Message}); logging to it stops");
            }
        }
    }

    /// <summary>The rotated file of the given age (1 the newest), whether or not it exists.</summary>
    public string RotatedPath(int age) => Path + "." + age.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Open()
    {
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        if (KeptFiles == 0) File.Delete(Path);
        else
        {
            File.Delete(RotatedPath(KeptFiles));
            for (var age = KeptFiles - 1; age >= 1; age--)
                if (File.Exists(RotatedPath(age))) File.Move(RotatedPath(age), RotatedPath(age + 1));
            File.Move(Path, RotatedPath(1));
        }
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
