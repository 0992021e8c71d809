using Pitlane.Platform.Os;

namespace Pitlane.Online.Testing;

/// <summary>OS services that keep what was asked of them, so a test can play the browser itself.</summary>
public sealed class RecordingOs : IOsServices
{
    public List<string> Opened { get; } = new();
    public string Clipboard { get; private set; } = "";

    public event Action<string>? Shared;

    /// <summary>Whether the pretended browser takes an address (false plays a machine with none).</summary>
    public bool BrowserOpens { get; set; } = true;

    public Task<bool> OpenUrl(string url)
    {
        Opened.Add(url);
        return Task.FromResult(BrowserOpens);
    }

    public void CopyToClipboard(string text) => Clipboard = text;

    public void Share(string text)
    {
        Clipboard = text;
        Shared?.Invoke(text);
    }
}
