namespace Pitlane.Platform.Os;

/// <summary>An address handed to the system browser, and whether a browser took it (false when none could be opened).</summary>
public sealed record LinkOpening(string Address, Task<bool> Opened);
