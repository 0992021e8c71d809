using System.Diagnostics;

namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// Clipboard through the window, and web addresses opened in the system browser. Only absolute
/// http(s) addresses are handed on, as one argument with no shell in between, so an address taken
/// from a server answer can't run a command.
/// </summary>
public sealed class DesktopServices(string? openerProgram = null) : IApplicationServices
{
    /// <summary>The program handed the address: the system's own opener unless one is given.</summary>
    private readonly string _opener = openerProgram ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    /// <summary>How long a started opener may take to fail before the browser counts as opened.</summary>
    public static readonly TimeSpan OpenerGrace = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// True when a browser took the address: the opener kept running past <see cref="OpenerGrace"/> or
    /// ended well. False when it could not be started (none installed, no PATH) or ended with an error
    /// (no browser behind it), so the game can offer the address to copy instead.
    /// </summary>
    public async Task<bool> OpenUrl(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        Process? opener;
        try
        {
            var start = OperatingSystem.IsWindows() && openerProgram is null
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(_opener)
                {
                    UseShellExecute = false,
                    ArgumentList = { url },
                    // The opener's complaints are read here, not printed over the game's terminal.
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
            opener = Process.Start(start);
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open the browser: {ex.Message}");
            return false;
        }
        if (opener is null) return true; // handed to the shell, which gives no process to watch
        // The opener's output is drained until every writer is gone (a browser it started keeps writing
        // there), and the process let go of only then and once its outcome was read here.
        var outcomeRead = new TaskCompletionSource();
        var drained = opener.StartInfo.RedirectStandardOutput
            ? Task.WhenAll(opener.StandardOutput.ReadToEndAsync(), opener.StandardError.ReadToEndAsync())
            : Task.CompletedTask;
        _ = Task.WhenAll(drained, outcomeRead.Task).ContinueWith(_ => opener.Dispose(), TaskScheduler.Default);
        try
        {
            using var grace = new CancellationTokenSource(OpenerGrace);
            await opener.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            if (opener.ExitCode == 0) return true;
            Log.Warning($"the browser could not be opened (the opener ended with {opener.ExitCode})");
            return false;
        }
        catch (OperationCanceledException)
        {
            return true; // still running: the browser is up in front of it
        }
        finally
        {
            outcomeRead.SetResult();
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
