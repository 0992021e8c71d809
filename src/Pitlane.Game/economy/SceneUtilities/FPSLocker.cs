using Pitlane.Engine;

/// <summary>Caps the frame rate at 60.</summary>
public class FPSLocker : Behaviour
{
    public const int TargetFrameRate = 60;

    protected override void Start() => Application.TargetFrameRate = TargetFrameRate;
}
