using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Paints a fresh car in one colour of the level's palette, picked at random when it is built.</summary>
public class CarPaint : Behaviour
{
    internal Transform? _body;
    internal Color[] _colours = [];

    public Color Colour { get; private set; }

    protected override void OnValidate() => Require(_body, "_body");

    protected override void Awake() => Paint();

    // A reused car is painted again, as a fresh one is.
    protected override void OnReuse() => Paint();

    private void Paint()
    {
        if (_colours.Length == 0) return;
        Colour = _colours[GameRandom.Range(0, _colours.Length)];
        MaterialSlots.SetColor(_body!.GameObject, CarBuilder.BodySlot, Colour);
    }
}
