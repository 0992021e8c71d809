using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

/// <summary>
/// The count over what the player carries: "n/max" while the stack holds something, "MAX" when it is
/// full, nothing while it is empty. It floats just over the top of the carried stack, wherever the
/// stack is as the player turns, and faces the camera (it follows the stack without turning with it):
/// lifted along its own up, so on screen it clears the stack's top item by the same gap from any side.
/// </summary>
public sealed class CarriedCountView : Behaviour
{
    public const string FullText = "MAX";

    internal StackPresenter? _stack;
    internal Transform? _carrier;
    internal GameObject? _panel;
    internal Text? _text;
    /// <summary>Where the empty stack's top is, from the carrier's feet, and how much each item adds.</summary>
    internal Vector3 _base;
    internal float _step;
    /// <summary>The carried stack's own object (the carrier's place when none), and the gap (metres, along the panel's up) from the top item to the panel's middle.</summary>
    internal Transform? _pile;
    internal float _gap;

    private int _shownCount = -1;
    private int _shownCapacity = -1;

    protected override void OnValidate()
    {
        Require(_stack, "_stack");
        Require(_carrier, "_carrier");
        Require(_panel, "_panel");
        Require(_text, "_text");
    }

    protected override void LateUpdate()
    {
        var count = _stack!.Count;
        var capacity = _stack.Capacity;
        if (count == 0)
        {
            if (_panel!.ActiveSelf) _panel.SetActive(false);
            _shownCount = 0;
            return;
        }
        if (!_panel!.ActiveSelf) _panel.SetActive(true);
        if (count != _shownCount || capacity != _shownCapacity)
        {
            _shownCount = count;
            _shownCapacity = capacity;
            _text!.Value = Label(count, capacity);
        }
        var under = _pile?.Position ?? _carrier!.Position;
        var top = new Vector3(under.X, _carrier!.Position.Y, under.Z) + _base + new Vector3(0f, count * _step, 0f);
        Transform.Position = top + _panel.Transform.Up * _gap;
    }

    public static string Label(int count, int capacity) =>
        count >= capacity ? FullText : count.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);
}
