namespace Pitlane.Desktop;

/// <summary>
/// One running copy per data directory: the copy that runs holds <c>pitlane.lock</c> open and locked
/// (an exclusive lock the operating system drops when the process ends, however it ends) and keeps its
/// process id in it while it runs. A second copy finds the lock held and must leave every file alone.
/// A process id found in a lock nobody holds was left by a copy that crashed or was killed; the lock is
/// simply taken over. The file stays in place when the copy ends (emptied): deleting it would let a
/// copy that opened it just before lock a file no longer in the directory.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "pitlane.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file, string path, int? leftBy)
    {
        _file = file;
        FilePath = path;
        LeftByProcess = leftBy;
    }

    public string FilePath { get; }

    /// <summary>The process that held the lock last and ended without letting go (null after a clean exit).</summary>
    public int? LeftByProcess { get; }

    /// <summary>Takes the data directory's lock; null when another running copy holds it.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive, non-blocking lock (flock on Unix); opening an existing
            // file this way changes nothing in it.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }

        int? leftBy = null;
        using (var reader = new StreamReader(file, leaveOpen: true))
        {
            if (int.TryParse(reader.ReadToEnd().Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var pid))
                leftBy = pid;
        }
        Write(file, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new DataDirectoryLock(file, path, leftBy);
    }

    /// <summary>Lets go: the file is emptied (a clean exit) and unlocked.</summary>
    public void Dispose()
    {
        try
        {
            Write(_file, "");
        }
        catch (IOException)
        {
            // The lock goes with the handle anyway; an id left behind only reads as a crash next time.
        }
        _file.Dispose();
    }

    private static void Write(FileStream file, string text)
    {
        file.SetLength(0);
        file.Position = 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }
}
