namespace Pitlane.Platform.Os;

/// <summary>What the game asks of the operating system: the browser, the clipboard and sharing.</summary>
public interface IOsServices
{
    /// <summary>Opens the address in the system browser; the task is false when no browser could take it.</summary>
    Task<bool> OpenUrl(string url);

    void CopyToClipboard(string text);

    /// <summary>Shares a text: on the desktop it goes to the clipboard and <see cref="Shared"/> tells the game to confirm it.</summary>
    void Share(string text);

    /// <summary>Raised after <see cref="Share"/>, with the shared text, so the game can show a confirmation.</summary>
    event Action<string>? Shared;
}
