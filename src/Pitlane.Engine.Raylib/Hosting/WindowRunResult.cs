namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// How a window run ended: frames drawn, each frame's wall time in seconds and the managed bytes the
/// window thread allocated during it (the two lists run in step; a run until closed keeps only its
/// most recent frames), and why it stopped.
/// </summary>
public sealed record WindowRunResult(int Frames, IReadOnlyList<double> FrameSeconds, bool ClosedByUser, bool QuitByGame, string? Screenshot, IReadOnlyList<long> FrameAllocatedBytes);
