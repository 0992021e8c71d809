using Pitlane.Engine;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The playground is framed for a portrait screen. A wider window already shows the hall's whole
/// width, so it narrows the camera's vertical angle toward <see cref="_landscape"/> (reached at
/// 16:9) and the hall fills more of the screen instead of the ground around it.
/// </summary>
public class AspectFieldOfView : Behaviour
{
    private const float LandscapeAspect = 16f / 9f;

    internal Camera? _camera;
    internal float _portrait = 60f;
    internal float _landscape = 40f;

    protected override void OnValidate() => Require(_camera, "_camera");

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var screen = GameObject.Runtime.ScreenSize;
        if (screen.Y <= 0f) return;
        _camera!.FieldOfView = Mathf.Lerp(_portrait, _landscape, Mathf.InverseLerp(1f, LandscapeAspect, screen.X / screen.Y));
    }
}
