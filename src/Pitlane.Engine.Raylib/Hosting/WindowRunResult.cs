namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>How a window run ended: frames drawn, each frame's wall time in seconds, and why it stopped.</summary>
public sealed record WindowRunResult(int Frames, IReadOnlyList<double> FrameSeconds, bool ClosedByUser, bool QuitByGame, string? Screenshot);
