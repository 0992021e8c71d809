using Pitlane.Engine;

namespace Pitlane.Platform.Backend;

/// <summary>
/// The device's account identity: a random id in the file <c>device-id</c> of the data directory, made
/// on the first run. It lives outside the preferences so that a progress reset keeps the account.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    private const int MaxLength = 128;

    public static string LoadOrCreate(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsValid(stored)) return stored;
            // Keep what was there for a person to look at; a fresh id means a fresh account.
            var aside = path + ".unreadable";
            File.Copy(path, aside, overwrite: true);
            Log.Warning($"device-id could not be read; kept it as {Path.GetFileName(aside)} and made a new one");
        }
        var id = Guid.NewGuid().ToString("N");
        var temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
        return id;
    }

    private static bool IsValid(string id) =>
        id.Length is > 0 and <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
