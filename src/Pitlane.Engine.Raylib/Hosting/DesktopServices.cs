using System.Diagnostics;

namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// Clipboard through the window, and web addresses opened in the system browser. Only absolute
/// http(s) addresses are handed on, as one argument with no shell in between, so an address taken
/// from a server answer can't run a command.
/// </summary>
public sealed class DesktopServices : IApplicationServices
{
    public void OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            Process.Start(start)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open the browser: {ex.Message}");
        }
    }

    public static bool IsOpenable(string? url) =>
        url is not null
        && url.Length <= 8192
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public string Clipboard
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value ?? "");
    }
}
