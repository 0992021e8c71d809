using Assets.Source.Customers;
using Pitlane.Engine;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// The car's paint and its condition: a fresh car takes one paint of its shown model's set, dulled
/// toward the dirt colour while it waits; once served (<see cref="Customer.Fixed"/>) it turns clean and
/// shining over the shine time (in the repaint colour, in a paint bay). The served car's new rims are
/// its material set (<see cref="CarMaterialChanger"/>); a fresh or reused car starts on the old ones.
/// </summary>
public class CarPaint : Behaviour
{
    internal Transform? _body;
    internal Customer? _customer;
    internal CarModelRandomizer? _randomizer;
    /// <summary>The paints of each body model, in the randomizer's order.</summary>
    internal List<Color[]> _colours = [];
    internal Color _dirt;
    internal float _dirtAmount;
    internal float _shine;
    internal float _shineTime;
    internal Color _rim;
    internal Color? _repaint;

    private Action<int>? _onFixed;
    private Color _from;
    private float _shining = -1f;

    /// <summary>The clean paint drawn for this car.</summary>
    public Color Colour { get; private set; }

    /// <summary>The body's colour now: dull while waiting, bright once served.</summary>
    public Color Shown { get; private set; }

    /// <summary>What the body turns to once served.</summary>
    public Color Served => Color.Lerp(_repaint ?? Colour, Color.White, _shine);

    protected override void OnValidate() => Require(_body, "_body");

    protected override void Awake() => Paint();

    // A reused car is painted again, as a fresh one is.
    protected override void OnReuse() => Paint();

    protected override void OnEnable()
    {
        if (_customer is not null) _customer.Fixed += _onFixed ??= OnFixed;
    }

    protected override void OnDisable()
    {
        if (_customer is not null) _customer.Fixed -= _onFixed;
    }

    private void Paint()
    {
        _shining = -1f;
        var set = PaintsOfShownModel();
        if (set.Length == 0) return;
        Colour = set[GameRandom.Range(0, set.Length)];
        Show(Color.Lerp(Colour, _dirt, _dirtAmount));
        MaterialSlots.SetColor(_body!.GameObject, CarBuilder.RimSlot, _rim);
    }

    private Color[] PaintsOfShownModel()
    {
        if (_colours.Count == 0) return [];
        var index = _randomizer?.ActiveModel is { } shown ? _randomizer._models.IndexOf(shown) : 0;
        return _colours[Math.Clamp(index, 0, _colours.Count - 1)];
    }

    private void OnFixed(int count)
    {
        _from = Shown;
        _shining = 0f;
        if (_shineTime <= 0f) Finish();
    }

    protected override void Update()
    {
        if (_shining < 0f) return;
        _shining += Time.DeltaTime;
        if (_shining >= _shineTime) Finish();
        else Show(Color.Lerp(_from, Served, _shining / _shineTime));
    }

    private void Finish()
    {
        _shining = -1f;
        Show(Served);
    }

    private void Show(Color colour)
    {
        Shown = colour;
        MaterialSlots.SetColor(_body!.GameObject, CarBuilder.BodySlot, colour);
    }
}
