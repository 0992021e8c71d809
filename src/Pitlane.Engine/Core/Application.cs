namespace Pitlane.Engine;

/// <summary>Operating-system services the host provides (browser, clipboard); headless hosts record calls.</summary>
public interface IApplicationServices
{
    /// <summary>Hands the address to the system browser; the task tells whether a browser took it (false when none could be started).</summary>
    Task<bool> OpenUrl(string url);
    string Clipboard { get; set; }
}

/// <summary>Application-level facts and services for game code.</summary>
public static class Application
{
    private sealed class Recording : IApplicationServices
    {
        public readonly List<string> Opened = new();

        public Task<bool> OpenUrl(string url)
        {
            Opened.Add(url);
            return Task.FromResult(true);
        }

        public string Clipboard { get; set; } = "";
    }

    /// <summary>Set by the host; the default only records what was asked (headless, tests).</summary>
    public static IApplicationServices Services { get; set; } = new Recording();

    /// <summary>Where the game keeps its local data (set by the host).</summary>
    public static string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "pitlane");

    /// <summary>Frame cap the host honours; -1 for the host's default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static string Version { get; set; } = "1.0";

    /// <summary>Opens the address in the system browser; the task is false when no browser could take it.</summary>
    public static Task<bool> OpenURL(string url) => Services.OpenUrl(url);

    public static string SystemCopyBuffer
    {
        get => Services.Clipboard;
        set => Services.Clipboard = value;
    }

    public static bool IsFocused => Runtime.Current.HasFocus;

    public static void Quit() => Runtime.Current.Quit();
}
