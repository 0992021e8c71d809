using Pitlane.Engine;

namespace Pitlane.Platform.Os;

/// <summary>The OS services over the host's application services (raylib's browser and clipboard in the window).</summary>
public sealed class EngineOsServices : IOsServices
{
    public event Action<string>? Shared;

    public Task<bool> OpenUrl(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        return Application.OpenURL(url);
    }

    public void CopyToClipboard(string text) => Application.SystemCopyBuffer = text ?? "";

    public void Share(string text)
    {
        CopyToClipboard(text ?? "");
        Shared?.Invoke(text ?? "");
    }
}
