namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>How the desktop window opens and paces its frames.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pitlane";
    public bool VSync { get; init; } = true;

    /// <summary>Frame cap when the game sets none (Application.TargetFrameRate = -1); 0 for none.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>No vsync and no cap, whatever the game asks (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Frames to run before closing by itself; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>PNG written from the last frame before closing (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Step the runtime with this frame time instead of the measured one (repeatable screenshots).</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Real shadows from a shadow map of this many texels a side when shadows are on; null: blob shadows.</summary>
    public int? ShadowMap { get; init; }

    /// <summary>Open the audio device (off: the game runs silent, with one line in the log).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Called once the first frame has been presented (start-up reports time to it).</summary>
    public Action? FirstFramePresented { get; init; }
}
