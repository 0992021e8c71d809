namespace Pitlane.Engine;

/// <summary>
/// What the player chose for the window and the picture. The game writes it; the window host reads
/// it every frame and applies a change at once.
/// </summary>
public sealed class DisplaySettings : IFrameSystem
{
    public FramePhase Phase => FramePhase.LateFrame;

    public bool VSync { get; set; } = true;

    /// <summary>
    /// The player's frame cap, which wins over <see cref="Application.TargetFrameRate"/>: null leaves
    /// the cap to the game and the host, 0 is no cap.
    /// </summary>
    public int? FrameCap { get; set; }
    public bool Fullscreen { get; set; }
    public bool Shadows { get; set; } = true;
    public bool Particles { get; set; } = true;

    /// <summary>Stop game time while the window is in the background.</summary>
    public bool PauseWhenUnfocused { get; set; } = true;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
    }
}
