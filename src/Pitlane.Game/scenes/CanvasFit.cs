using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Keeps the whole reference layout of a screen canvas on screen at any window shape: on a screen
/// narrower than the reference the canvas scales by width, on a wider one by height. So a portrait
/// layout stays a phone-sized column in a landscape window instead of growing over the scene.
/// Sits on the canvas's own object.
/// </summary>
public class CanvasFit : Behaviour
{
    private Canvas? _canvas;

    /// <summary>A screen canvas on <paramref name="owner"/> for a layout of the given reference size, kept whole on screen by a fit.</summary>
    public static Canvas ScreenCanvas(GameObject owner, Vector2 referenceResolution, int sortingOrder = 0)
    {
        var canvas = owner.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = referenceResolution;
            c.SortingOrder = sortingOrder;
        });
        owner.AddComponent<CanvasFit>();
        return canvas;
    }

    protected override void OnValidate() => Require(GameObject.GetComponent<Canvas>(), "Canvas");

    protected override void OnEnable()
    {
        _canvas ??= GameObject.GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_canvas is null) return;
        var screen = GameObject.Runtime.ScreenSize;
        var reference = _canvas.ReferenceResolution;
        if (screen.Y <= 0f || reference.Y <= 0f) return;
        _canvas.MatchWidthOrHeight = screen.X / screen.Y > reference.X / reference.Y ? 1f : 0f;
    }
}
